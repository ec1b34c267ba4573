using System.Numerics;

namespace Dragstrip.Engine.Hosts;

/// <summary>
/// Runs frames with no window and no sound: a fixed frame time, a <see cref="NullRenderer"/>, a
/// <see cref="NullAudioBackend"/> and scripted input. Frame numbers in the script are values of
/// <see cref="Time.FrameCount"/> (the first frame run is 1). Exceptions thrown by game code during a
/// frame are logged and, unless <see cref="RethrowExceptions"/> is off, rethrown when the frame ends.
/// </summary>
public sealed class HeadlessHost : Host
{
    private readonly Dictionary<long, List<Action<InputFrame>>> script = new();
    private readonly InputFrame input = new();
    private Vector2 pointer;

    /// <summary>The seed of a headless run that names none: the same every run.</summary>
    public const ulong DefaultSeed = 1;

    public HeadlessHost(HostOptions? options = null, float frameTime = 1f / 60f)
        : base(options ?? new HostOptions(), new NullRenderer(), new NullAudioBackend(), DefaultSeed)
    {
        FrameTime = frameTime;
    }

    /// <summary>Seconds each frame lasts (never cut by <see cref="Time.MaximumDeltaTime"/>).</summary>
    public float FrameTime
    {
        get => frameTime;
        set
        {
            frameTime = value > 0f ? value : 1f / 60f;
            Time.MaximumDeltaTime = Math.Max(Time.MaximumDeltaTime, frameTime);
        }
    }

    private float frameTime;

    public bool RethrowExceptions { get; set; } = true;

    public NullRenderer NullRenderer => (NullRenderer)Renderer;

    /// <summary>The number the next frame will have.</summary>
    public long NextFrame => Time.FrameCount + 1;

    public void RunFrame()
    {
        input.Clear();
        input.PointerPosition = pointer;
        if (script.Remove(NextFrame, out var actions))
            foreach (var a in actions) a(input);
        pointer = input.PointerPosition;
        RunFrame(FrameTime, input);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame);
    /// false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs frames covering at least <paramref name="seconds"/> of frame time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling(seconds / FrameTime - 1e-6));

    /// <summary>A touch (left button) at screen pixels (x, y) from the bottom-left, pressed on frame
    /// <paramref name="frame"/>, held for <paramref name="holdFrames"/> frames and released on the next.</summary>
    public void ScriptTouch(long frame, float x, float y, int holdFrames = 1)
    {
        var pos = new Vector2(x, y);
        holdFrames = Math.Max(1, holdFrames);
        At(frame, f => { f.PointerPosition = pos; f.PointerPressed = true; f.PointerHeld = true; });
        for (var i = 1; i < holdFrames; i++) At(frame + i, f => { f.PointerPosition = pos; f.PointerHeld = true; });
        At(frame + holdFrames, f => { f.PointerPosition = pos; f.PointerReleased = true; });
    }

    /// <summary>A drag: pressed at <paramref name="from"/> on <paramref name="frame"/>, moving evenly to
    /// <paramref name="to"/> over <paramref name="frames"/> frames, released there on the next.</summary>
    public void ScriptDrag(long frame, Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        At(frame, f => { f.PointerPosition = from; f.PointerPressed = true; f.PointerHeld = true; });
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            At(frame + i, f => { f.PointerPosition = p; f.PointerHeld = true; });
        }
        At(frame + frames + 1, f => { f.PointerPosition = to; f.PointerReleased = true; });
    }

    /// <summary>A key pressed on <paramref name="frame"/>, held for <paramref name="holdFrames"/> frames.</summary>
    public void ScriptKey(long frame, Key key, int holdFrames = 1)
    {
        holdFrames = Math.Max(1, holdFrames);
        At(frame, f => { f.KeysPressed.Add(key); f.KeysHeld.Add(key); });
        for (var i = 1; i < holdFrames; i++) At(frame + i, f => f.KeysHeld.Add(key));
        At(frame + holdFrames, f => f.KeysReleased.Add(key));
    }

    /// <summary>The mouse wheel turned by <paramref name="notches"/> on <paramref name="frame"/> (positive away from the user),
    /// with the pointer at (x, y).</summary>
    public void ScriptScroll(long frame, float x, float y, float notches) =>
        At(frame, f => { f.PointerPosition = new Vector2(x, y); f.ScrollDelta += notches; });

    /// <summary>Text typed on <paramref name="frame"/>.</summary>
    public void ScriptText(long frame, string text) => At(frame, f => f.TypedText += text);

    /// <summary>Any other input change on a frame.</summary>
    public void At(long frame, Action<InputFrame> change)
    {
        if (!script.TryGetValue(frame, out var list)) script[frame] = list = new List<Action<InputFrame>>();
        list.Add(change);
    }

    /// <summary>A tap at (x, y) on the next frame, released on the one after.</summary>
    public void Tap(float x, float y) => ScriptTouch(NextFrame, x, y);

    /// <summary>A key press on the next frame.</summary>
    public void PressKey(Key key) => ScriptKey(NextFrame, key);

    protected override void OnFrameEnded()
    {
        var faults = World.TakeFaults();
        if (RethrowExceptions && faults.Count > 0)
            throw faults.Count == 1 ? new EngineFaultException(faults[0]) : new EngineFaultException(new AggregateException(faults));
    }
}
