namespace Dragstrip.Game.Shell;

/// <summary>
/// The lights of the main screen's street: a lit billboard that flickers twice in each spell of 10 to 20 s,
/// neon signs that stutter now and then, and a window that goes dark for half a minute and lights again.
/// Each loop is a sequence of timed callbacks that starts itself again when it ends.
/// </summary>
public class MainPicFlasher : Behaviour
{
    public GameObject? garageLight;
    public GameObject[] neonLights = [];
    public GameObject? windowLight;
    public Sequence? garageSeq;
    public Sequence?[] neonSeq = [];
    public Sequence? windowSeq;

    public void StartGarage()
    {
        int n = RandomSource.Range(10, 20);
        float t1 = RandomSource.Range(0f, n - 0.5f), t2 = RandomSource.Range(0f, n - 0.5f);
        garageSeq = Tweening.Sequence()
            .InsertCallback(t1, () => Set(garageLight, false))
            .InsertCallback(t1 + 0.2f, () => Set(garageLight, true))
            .InsertCallback(t2, () => Set(garageLight, false))
            .InsertCallback(t2 + 0.2f, () => Set(garageLight, true))
            .SetTarget(this)
            .OnComplete(StartGarage);
    }

    public void StartNeons()
    {
        neonSeq = new Sequence?[neonLights.Length];
        for (int i = 0; i < neonLights.Length; i++) StartNeon(i);
    }

    public void StartNeon(int index)
    {
        if (index < 0 || index >= neonLights.Length) return;
        GameObject light = neonLights[index];
        float t = RandomSource.Range(0f, 19f);
        var seq = Tweening.Sequence();
        float[] switches = [0f, 0.2f, 0.3f, 0.5f, 0.7f, 0.9f];
        for (int k = 0; k < switches.Length; k++)
        {
            bool on = k % 2 == 1;
            seq.InsertCallback(t + switches[k], () => Set(light, on));
        }
        seq.AppendInterval(RandomSource.Range(3, 10)).SetTarget(this).OnComplete(() => StartNeon(index));
        if (index < neonSeq.Length) neonSeq[index] = seq;
    }

    public void StartWindows()
    {
        float t1 = RandomSource.Range(25, 35), t2 = RandomSource.Range(25, 35);
        windowSeq = Tweening.Sequence()
            .InsertCallback(t1, () => Set(windowLight, false))
            .InsertCallback(t1 + t2, () => Set(windowLight, true))
            .SetTarget(this)
            .OnComplete(StartWindows);
    }

    static void Set(GameObject? light, bool on)
    {
        if (light.IsAlive()) light!.SetActive(on);
    }

    protected override void OnDestroy() => this.KillTweens();
}
