/*
 * Polls the camera's AudioListener each frame and tells FallbackAudioListener when its active
 * state changes. The isEnabled field holds the state last reported, so an unchanged frame sends
 * nothing.
 */
namespace Dragstrip.Game.Shell;

/// <summary>Reports the state of a scene camera's audio listener to the fallback listener.</summary>
public class SceneAudioListener : Behaviour
{
    public AudioListener? listener;
    public bool isEnabled;

    protected override void Start()
    {
        listener = GetComponent<AudioListener>();
        if (listener == null)
        {
            // With no listener to watch, the component switches itself off and Start reports
            // nothing.
            isEnabled = false;
            Enabled = false;
            return;
        }
        isEnabled = listener.IsActiveAndEnabled;
        if (isEnabled)
            FallbackAudioListener.ListenerStateChanged(this, true);
    }

    protected override void Update()
    {
        if (listener == null)
            return;
        bool now = listener.IsActiveAndEnabled;
        if (now == isEnabled)
            return;
        isEnabled = now;
        FallbackAudioListener.ListenerStateChanged(this, now);
    }

    protected override void OnDisable()
    {
        // Clearing the flag lets Update report an active listener again if this component is
        // re-enabled.
        isEnabled = false;
        FallbackAudioListener.ListenerStateChanged(this, false);
    }
}
