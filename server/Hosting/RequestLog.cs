using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace Dragstrip.Server.Hosting;

/// <summary>
/// One line per request in <c>requests.log</c> of the data folder: time, path, the client call and
/// script, a tag of the account (a hash: no ticket, id or custom id is ever written), the status, what
/// became of the call and how long it took. Lines are written by one background writer.
/// </summary>
public sealed class RequestLog : IAsyncDisposable
{
    public const string FileName = "requests.log";

    private readonly Channel<string> lines = Channel.CreateBounded<string>(new BoundedChannelOptions(10_000) { FullMode = BoundedChannelFullMode.DropOldest });
    private readonly Task writer;

    public string Path { get; }

    public RequestLog(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        writer = Task.Run(WriteAsync);
    }

    public void Add(DateTimeOffset at, string path, string api, string function, string? caller, int status, string note, TimeSpan took)
    {
        var line = new StringBuilder(128);
        line.Append(at.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        line.Append(' ').Append(path);
        if (api.Length > 0) line.Append(' ').Append(api);
        if (function.Length > 0) line.Append(' ').Append(function);
        line.Append(" caller=").Append(caller == null ? "-" : Secrets.LogTag(caller));
        line.Append(' ').Append(status.ToString(CultureInfo.InvariantCulture));
        if (note.Length > 0) line.Append(' ').Append(note);
        line.Append(' ').Append(took.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)).Append("ms");
        lines.Writer.TryWrite(line.ToString());
    }

    private async Task WriteAsync()
    {
        await using var file = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        while (await lines.Reader.WaitToReadAsync())
        {
            while (lines.Reader.TryRead(out string? line)) await file.WriteLineAsync(line);
            await file.FlushAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        lines.Writer.TryComplete();
        await writer;
    }
}
