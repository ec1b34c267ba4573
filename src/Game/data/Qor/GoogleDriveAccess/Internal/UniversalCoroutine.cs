using System.Collections;

namespace Qor.GoogleDriveAccess.Internal;

/// <summary>One routine that waits across frames on a host component, with an action run when it ends.</summary>
public class UniversalCoroutine
{
    public IEnumerator? routine;
    public Behaviour? anchorBehaviour;
    public Routine? handle;
    public Action? finishAction;
    private bool finished;

    public static UniversalCoroutine Start(Behaviour host, IEnumerator routine, Action? finishAction)
    {
        var runner = new UniversalCoroutine { routine = routine, anchorBehaviour = host, finishAction = finishAction };
        runner.handle = host.StartCoroutine(runner.Run());
        return runner;
    }

    private IEnumerator Run()
    {
        while (routine != null && routine.MoveNext()) yield return routine.Current;
        Finish();
    }

    /// <summary>Runs the finish action (once), then stops.</summary>
    public void Finish()
    {
        if (!finished)
        {
            finished = true;
            finishAction?.Invoke();
        }
        Stop();
    }

    /// <summary>Stops the routine without its finish action.</summary>
    public void Stop()
    {
        finished = true;
        if (handle != null && anchorBehaviour.IsAlive()) handle.Stop();
        handle = null;
    }

    /// <summary>A routine that ends after <paramref name="time"/> seconds of real time.</summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        float start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - start < time) yield return null;
    }
}
