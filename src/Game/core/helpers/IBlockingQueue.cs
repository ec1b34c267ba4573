/*
 * Declares a disposable message queue that can be read with or without a timeout argument.
 */
namespace Qor.Networking;

public interface IBlockingQueue<T> : IDisposable
{
    void Enqueue(T message);
    T? Dequeue();
    T? Dequeue(int timeout);
    T? DequeueNonBlocking();
    void Close();
    IBlockingQueue<T> GetForNewPeer();
    void SetShutdownWaitHandle(WaitHandle shutdownHandle);
}
