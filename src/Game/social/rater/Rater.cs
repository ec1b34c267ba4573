using Qor.ProjectPluginParameters;
using Qor.Rater.Controller;
using Qor.Rater.Standard;

namespace Dragstrip.Game.Social;

/// <summary>
/// The game's rating prompt: asked for on the career map, it compares four progress values of this
/// session with the configured targets and opens <see cref="RaterWindow"/> in the menu. The review link
/// opens in the system browser only when the player picks the high answer, and only when it is https
/// on an allowed host.
/// </summary>
public class Rater : StandardRaterBase<Rater>
{
    public const string MapTrigger = "show_apprater_1";

    public override void Init()
    {
        AppRaterController.initialValuesSource = () => ParameterManager.Instance.GetAll(k => k.StartsWith("apprater_", StringComparison.Ordinal));
        // The prompt itself needs no network; only a review link does, and it is opened when the player asks.
        AppRaterController.isReachable = () => AppRaterController.ReviewUrl.Length == 0
                                               || Application.InternetReachability != NetworkReachability.NotReachable;
        SetAnalyticsAction((category, action) => Analytics.ReportEvent(category, new Dictionary<string, object?> { ["action"] = action }));
        Init(() => GameSessionInfo.sessionNumber, () => GameSessionInfo.totalGameCount, () => GameSessionInfo.gameBalance,
            () => GameSessionInfo.gamesWonInRow, CanShowRaterWindow, ShowRaterWindow);
    }

    public static bool CanShowRaterWindow() => MenuControl.instance.IsAlive();

    public static void ShowRaterWindow() => MenuControl.instance?.raterWindow.Show();

    /// <summary>The career map's request, once it has finished showing.</summary>
    public static void AskFromMap()
    {
        if (!(PlayerData.Fuel > 4 || GameSessionInfo.askedAboutLowFuel)) return;
        var rater = Instance;
        if (!rater.CanShow(MapTrigger)) return;
        if (PopupManager.HasActivePopups()) return;
        rater.Show(MapTrigger);
    }
}
