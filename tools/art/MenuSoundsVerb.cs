/*
 * Calls the maker of each menu sound in turn, times it, and stores the returned float samples as a
 * mono WAV file. Run creates the folder first and derives each file name from the sound's path;
 * Write then builds the header and converts the samples.
 */
using System.Diagnostics;

namespace Dragstrip.Tools;

/// <summary>Synthesises every menu sound and writes each as a WAV file, to listen to them outside the game.</summary>
public sealed class MenuSoundsVerb : IVerb
{
    public string Name => "menu-sounds";

    public string Usage => "DIR   write every menu music track and effect as 16-bit mono WAV files into DIR";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1)
        {
            error.WriteLine("usage: menu-sounds DIR");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        foreach (var (path, make) in MenuSounds.All)
        {
            var watch = Stopwatch.StartNew();
            var samples = make();
            watch.Stop();
            // Keeps what follows the last slash; without a slash LastIndexOf gives -1, so the
            // slice starts at 0 and keeps the whole path.
            string file = Path.Combine(args[0], path[(path.LastIndexOf('/') + 1)..] + ".wav");
            Write(file, samples, MenuMusic.SampleRate);
            output.WriteLine($"{file}: {samples.Length / (double)MenuMusic.SampleRate:0.00} s, made in {watch.ElapsedMilliseconds} ms");
        }
        return 0;
    }

    static void Write(string file, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(file));
        int bytes = samples.Length * 2;
        // The size field counts what follows it: 36 header bytes plus data, so 1000 samples give
        // 2036.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (float s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
    }
}
