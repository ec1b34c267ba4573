namespace Qor.Networking;

/// <summary>
/// A first-in first-out queue shared between threads: readers block until a message arrives or
/// the owner's shutdown event releases them. One enqueue wakes one waiting reader.
/// </summary>
public class BlockingQueue<T> : IBlockingQueue<T>
{
    private readonly Queue<T> _queue = new();
    private volatile bool disposed;
    private readonly object _lock = new();
    private readonly AutoResetEvent _waitHandle = new(false);
    private WaitHandle _shutdownHandle = new ManualResetEvent(false);

    public void Enqueue(T message)
    {
        ThrowIfDisposed();
        lock (_lock) _queue.Enqueue(message);
        _waitHandle.Set();
    }

    public T? DequeueNonBlocking()
    {
        ThrowIfDisposed();
        lock (_lock) return _queue.Count > 0 ? _queue.Dequeue() : default;
    }

    public T? Dequeue() => Dequeue(Timeout.Infinite);

    /// <summary>The timeout (ms) applies to each wait: a reader woken without a message waits the full time again.</summary>
    public T? Dequeue(int timeout)
    {
        ThrowIfDisposed();
        while (true)
        {
            T? message = default;
            lock (_lock)
            {
                if (_queue.Count > 0) message = _queue.Dequeue();
            }
            if (message is not null) return message;
            int signalled = WaitHandle.WaitAny([_waitHandle, _shutdownHandle], timeout);
            if (signalled != 0) return default;
        }
    }

    public void Close()
    {
        try { _waitHandle.Reset(); } catch (ObjectDisposedException) { }
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public void Dispose() => Close();

    protected virtual void Dispose(bool disposing)
    {
        disposed = true;
        try { _waitHandle.Close(); } catch (Exception) { }
    }

    public IBlockingQueue<T> GetForNewPeer() => this;

    public void SetShutdownWaitHandle(WaitHandle shutdownHandle) => _shutdownHandle = shutdownHandle;

    private void ThrowIfDisposed()
    {
        if (disposed) throw new ObjectDisposedException("MessageQueue.waitHandle");
    }
}
