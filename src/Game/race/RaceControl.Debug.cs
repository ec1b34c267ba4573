/*
 * Forces a race outcome and dumps both racers as text. The forced endings only set the two times
 * and hand over to RaceFinished, which compares them and builds the results as for a driven race.
 * The log reads the live simulation and changes nothing in it: CreateRaceLogFile saves the text of
 * BuildRaceLog, which adds one section per racer.
 */
using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Racing;

// Developer aids: ending a race with fixed times and writing a text log of both racers.
public partial class RaceControl
{
    public void ForceRaceWon()
    {
        // A second finish would replace the stored results and start the finish overlay again.
        if (state == State.Finished) return;
        // Milliseconds: 20000 against 21000 wins by one second and keeps clear of the tie rule. In
        // a solo race the times don't decide the outcome.
        player.time = 20000;
        opponent.time = 21000;
        RaceFinished();
    }

    public void ForceRaceLost()
    {
        if (state == State.Finished) return;
        opponent.time = 20000;
        player.time = 21000;
        RaceFinished();
    }

    /// <summary>Writes the race log to the data folder; returns the file's path.</summary>
    public string CreateRaceLogFile()
    {
        string folder = Application.PersistentDataPath ?? Application.DefaultDataFolder();
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "race" + DateTimeStore.Now.Ticks.ToString(CultureInfo.InvariantCulture) + ".txt");
        File.WriteAllText(path, BuildRaceLog());
        return path;
    }

    public string BuildRaceLog()
    {
        var sb = new StringBuilder();
        sb.Append("Race at: ").Append(DateTimeStore.Now.ToString(CultureInfo.InvariantCulture)).Append("\n\n\n");
        FillRaceLogPlayer(sb, player);
        // A solo race has no opponent car set up, so null yields the "No racer" line.
        FillRaceLogPlayer(sb, isSoloRace ? null : opponent);
        return sb.ToString();
    }

    public void FillRaceLogPlayer(StringBuilder sb, Racer? racer)
    {
        if (racer == null)
        {
            sb.Append("No racer");
            return;
        }
        // The player drives simulation car 0 and the opponent car 1, the same mapping
        // GenerateRacerReplay uses.
        int index = racer == player ? 0 : 1;
        Car car = simRace.cars[index];
        SimCarReplay replay = GenerateRacerReplay(racer);
        sb.Append("Car ").Append(car.index).Append(" / ").Append(racer.name).Append('\n');
        sb.Append('\n').Append("Full replay:\n").Append(replay.ToJson(true)).Append('\n');
        sb.Append('\n').Append("=======").Append('\n').Append('\n');
        sb.Append("TSV row:\n").Append(replay.ToTSV()).Append('\n');
        sb.Append('\n').Append("=======").Append('\n').Append('\n');
        List<CarInputFrame>? replaying = car.IsReplaying ? car.GetReplayInputs() : null;
        if (replaying != null)
        {
            sb.Append("Is replaying from:\n");
            foreach (CarInputFrame f in replaying) sb.Append(f).Append('\n');
        }
        else
        {
            sb.Append("Is not replaying").Append('\n');
        }
        sb.Append('\n').Append("======================").Append('\n').Append("\n\n\n");
    }
}
