using System.Globalization;

namespace Dragstrip.Tools;

/// <summary>Console verbs that exercise the save bundle and the clock against a real data folder.</summary>
public static class SaveVerbs
{
    /// <summary>
    /// save-stress DIR [SECONDS]: writes the bundle again and again, each time with a counter one
    /// higher (continuing from the stored one) and a large filler, printing each counter once it is
    /// on disk. Meant to be killed at any moment; it stops by itself after SECONDS (30).
    /// </summary>
    public static int SaveStress(string[] args, TextWriter output, TextWriter error)
    {
        double seconds = 30;
        if (args.Length < 1 || (args.Length > 1 && !TryNumber(args[1], out seconds))) return Usage(error, "save-stress DIR [SECONDS]");
        using var host = new HeadlessHost(new HostOptions { DataDir = args[0] });
        DistributedPrefs.Init();
        SaveManager.Create();
        var save = SaveManager.Instance;
        long counter = long.TryParse(save.GetString("counter"), NumberStyles.None, CultureInfo.InvariantCulture, out long c) ? c : 0;
        string filler = new('x', 100_000);
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            counter++;
            string text = counter.ToString(CultureInfo.InvariantCulture);
            save.SetString("counter", text);
            save.SetString("filler", text + "\"\\\t" + filler + text);
            save.ForceSave();
            output.WriteLine(text);
            output.Flush();
        }
        return 0;
    }

    /// <summary>
    /// clock-read DIR OFFSET_SECONDS: one run of the game's clock with the device clock moved by the
    /// offset; prints the clock's value (ticks) and flushes the store as a quit would.
    /// </summary>
    public static int ClockRead(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 2 || !TryNumber(args[1], out double offsetSeconds)) return Usage(error, "clock-read DIR OFFSET_SECONDS");
        var offset = TimeSpan.FromSeconds(offsetSeconds);
        DeviceClock.source = () => DateTime.Now + offset;
        using var host = new HeadlessHost(new HostOptions { DataDir = args[0] });
        DateTimeStore.Init();
        host.RunFrames(2);
        output.WriteLine(DateTimeStore.Now.Ticks.ToString(CultureInfo.InvariantCulture));
        host.RaiseQuit();
        return 0;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static int Usage(TextWriter error, string line)
    {
        error.WriteLine("usage: Dragstrip.Tools " + line);
        return 2;
    }
}
