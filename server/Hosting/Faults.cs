using System.Text.Json.Nodes;

namespace Dragstrip.Server.Hosting;

/// <summary>
/// Test-only faults: a test arms a number of rate limits, server errors, delays or aborted connections
/// for the next calls (of one client API and script, or of any), and the service serves them before the
/// calls' own work. Off unless the instance was started with fault injection; held by this instance only.
/// </summary>
public sealed class Faults
{
    public const string Path = "/_test/faults";

    public enum Kind { RateLimit, DataRate, Error500, Error503, Delay, Abort }

    public sealed record Fault(Kind Kind, int Count, int DelayMs, string? Api, string? Function);

    private readonly List<(Fault fault, int left)> armed = [];
    private readonly Lock gate = new();

    /// <summary>Reads <c>{"kind":"RateLimit","count":3,"delayMs":0,"api":"ExecuteCloudScript","function":"GetPlayers"}</c>; <c>{"clear":true}</c> disarms all.</summary>
    public void Arm(JsonObject order)
    {
        lock (gate)
        {
            if (order["clear"]?.GetValue<bool>() == true)
            {
                armed.Clear();
                return;
            }
            var fault = new Fault(Enum.Parse<Kind>(order["kind"]!.GetValue<string>(), ignoreCase: true),
                order["count"]?.GetValue<int>() ?? 1, order["delayMs"]?.GetValue<int>() ?? 0,
                order["api"]?.GetValue<string>(), order["function"]?.GetValue<string>());
            armed.Add((fault, fault.Count));
        }
    }

    /// <summary>The first armed fault that matches the call, used up by one.</summary>
    public Fault? Take(string api, string function)
    {
        lock (gate)
        {
            for (int i = 0; i < armed.Count; i++)
            {
                var (fault, left) = armed[i];
                if ((fault.Api != null && fault.Api != api) || (fault.Function != null && fault.Function != function)) continue;
                if (left <= 1) armed.RemoveAt(i);
                else armed[i] = (fault, left - 1);
                return fault;
            }
            return null;
        }
    }
}
