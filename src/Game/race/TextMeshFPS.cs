using System.Collections;
using System.Globalization;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The frame-rate readout of testing builds: the mean of the per-frame rates since the last reading,
/// written every <see cref="frequency"/> seconds of game time, green from 30 fps, yellow at 10 or less,
/// red in between.
/// </summary>
public class TextMeshFPS : Behaviour
{
    /// <summary>Whether the race HUD carries the readout; a developer's run switches it on, players never see it.</summary>
    public static bool ShownInRace;

    [ProcessReset]
    static void ResetForProcess() => ShownInRace = false;

    public const float GoodFps = 30f;
    public const float PoorFps = 10f;

    public float frequency = 0.5f;
    public int nbDecimal = 1;
    public float accum;
    public int frames;
    public Color color = Color.White;
    public string sFPS = "";
    public TextMesh display = null!;

    protected override void Start() => StartCoroutine(Readings());

    protected override void Update()
    {
        // A frozen frame (time scale 0) has no frame time to divide by and says nothing about the rate.
        if (Time.DeltaTime <= 0f) return;
        accum += Time.TimeScale / Time.DeltaTime;
        frames++;
    }

    IEnumerator Readings()
    {
        while (true)
        {
            TakeReading();
            yield return new WaitForSeconds(frequency);
        }
    }

    /// <summary>Writes the mean rate since the last reading; with no frame counted yet (the reading at
    /// start) there is no rate, and the readout keeps what it shows.</summary>
    public void TakeReading()
    {
        if (frames == 0) return;
        float fps = accum / frames;
        sFPS = fps.ToString("f" + Math.Clamp(nbDecimal, 0, 10), CultureInfo.InvariantCulture);
        color = ColorFor(fps);
        accum = 0f;
        frames = 0;
        display.Text = sFPS + " FPS";
        display.Color = color;
    }

    public static Color ColorFor(float fps) =>
        fps >= GoodFps ? Color.Green : fps <= PoorFps ? Color.Yellow : Color.Red;
}
