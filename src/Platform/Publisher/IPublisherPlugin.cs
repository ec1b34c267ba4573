namespace Dragstrip.Platform.Publisher;

/// <summary>
/// The publisher's native plugin as the game sees it: a class whose static methods are called by name
/// with string arguments ("NxeCallIOS", "NxeCallIOSBackString", "getGameProgress", "getAndRe"), some
/// answering a string at once. Later answers come as native messages to the scene object
/// <see cref="PublisherPlugin.MessageTarget"/>. A method the plugin has not got throws, as a native call would.
/// </summary>
public interface IPublisherPlugin
{
    string? CallStatic(string method, params string[] args);
}

/// <summary>Where the game finds the plugin of this platform; none on a platform without one.</summary>
public static class PublisherPlugin
{
    /// <summary>The scene object the plugin's messages are addressed to.</summary>
    public const string MessageTarget = "NexoCallSDK";

    /// <summary>The plugin's methods and the messages the game takes from it.</summary>
    public const string Act = "NxeCallIOS";
    public const string Status = "NxeCallIOSBackString";
    public const string Progress = "getGameProgress";
    public const string QueryState = "getAndRe";
    public const string ResultMessage = "SDKCallNXE";
    public const string StateMessage = "ThreadGetState";
    public const string AdsStateMessage = "SendAdsFailyState";
    public const string CompanyMessage = "GetCompanyName";

    /// <summary>The text of a missing argument.</summary>
    public const string NoArgument = "strNull";

    public static IPublisherPlugin? Current { get; set; }

    /// <summary>The plugin's handle, as loading a native class gives it; throws when the platform has none.</summary>
    public static IPublisherPlugin Open() =>
        Current ?? throw new InvalidOperationException("no publisher plugin on this platform");

    [ProcessReset]
    static void ResetForProcess() => Current = null;
}
