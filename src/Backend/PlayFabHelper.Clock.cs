using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

public static partial class PlayFabHelper
{
    private static TimeSpan? timeDiffernce;
    private static TimeSpan? fullHourTimeDiffernce;

    /// <summary>The local time at the request minus the service's time; none until a measurement succeeded.</summary>
    public static TimeSpan? TimeDiffernce => timeDiffernce;

    /// <summary>The same difference to the nearest half hour.</summary>
    public static TimeSpan? FullHourTimeDiffernce => fullHourTimeDiffernce;

    /// <summary>Measures how far the local clock lies from the service's; one callback.</summary>
    public static void SetTimeDiffernce(CustomDataResult? OnSuccess, CustomDataError? OnFail, object? customData)
    {
        Log("SetTimeDiffernce");
        ErrorType access = CheckAccess();
        if (access != ErrorType.None)
        {
            PlayFabPluginSettings.Dispatch(() => OnFail?.Invoke(access, "", null));
            return;
        }
        DateTime local = PlayFabPluginSettings.Clock.GetLocalNow().DateTime;
        PlayFabClient.Call("GetTime", new JsonObject(), PlayFabClient.SessionTicket, reply =>
        {
            if (reply.Ok && JsonValues.String(reply.Data!.Value, "Time") is { } text &&
                DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime server))
            {
                Log("GetTimeSuccess");
                timeDiffernce = local - server;
                fullHourTimeDiffernce = ToHalfHours(timeDiffernce.Value);
                OnSuccess?.Invoke(customData);
                return;
            }
            string message = reply.Ok ? "The service's time could not be read" : reply.ErrorMessage;
            Log("GetTimeFail - " + message);
            OnFail?.Invoke(ErrorType.PlayFab, message, customData);
        });
    }

    /// <summary>
    /// A difference in whole hours and minutes rounded to the nearest half hour: 45 minutes and more to the next
    /// hour, 15 to 44 to the half, less to the hour. A negative difference is rounded as its size is, so that
    /// −3 h 30 stays −3 h 30 as +3 h 30 does.
    /// </summary>
    public static TimeSpan ToHalfHours(TimeSpan difference)
    {
        bool negative = difference < TimeSpan.Zero;
        TimeSpan size = negative ? difference.Negate() : difference;
        int hours = (int)size.TotalHours;
        int minutes = size.Minutes;
        TimeSpan rounded = minutes >= 45 ? TimeSpan.FromHours(hours + 1)
            : minutes >= 15 ? new TimeSpan(hours, 30, 0)
            : TimeSpan.FromHours(hours);
        return negative ? rounded.Negate() : rounded;
    }
}
