using Dragstrip.Platform.Publisher;

namespace Dragstrip.Tests;

/// <summary>
/// The publisher bridge over the desktop stand-in in a headless run: the stand-in's messages reach the
/// bridge as a native plugin's would, on the next frame, and every one is kept so a test can send it again.
/// </summary>
internal sealed class PublisherRig : IDisposable
{
    public PublisherRig(bool sandbox = true, bool advertising = false)
    {
        Run = new GameRun(null, new DateTime(2026, 3, 1, 12, 0, 0), frameTime: 0.1f);
        Plugin = new DesktopPublisherPlugin(new SandboxSettings { Enabled = sandbox });
        var deliver = Plugin.Send;
        Plugin.Send = (method, text) =>
        {
            Sent.Add((method, text));
            if (Delivering) deliver(method, text);
        };
        PublisherPlugin.Current = Plugin;
        if (advertising) Prefs.SetInt(NexoCallSDK.FinishTimeKey, NexoCallSDK.FinishTimeReached);
        Bridge = NexoCallSDK.Instance;
    }

    public GameRun Run { get; }
    public DesktopPublisherPlugin Plugin { get; }
    public NexoCallSDK Bridge { get; }
    public List<(string Method, string Text)> Sent { get; } = new();
    /// <summary>When false the stand-in's messages are kept but never arrive, as from a plugin that never answers.</summary>
    public bool Delivering { get; set; } = true;

    public HeadlessHost Host => Run.Host;

    public IEnumerable<string> Results => Sent.Where(m => m.Method == PublisherPlugin.ResultMessage).Select(m => m.Text);

    /// <summary>Lets queued messages arrive.</summary>
    public void Frame() => Host.RunFrame();

    public void Dispose() => Run.Dispose();
}
