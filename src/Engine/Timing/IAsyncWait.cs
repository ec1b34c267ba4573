namespace Dragstrip.Engine.Timing;

/// <summary>Anything a routine can wait for: it resumes at the first frame in which <see cref="IsDone"/> holds.</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}
