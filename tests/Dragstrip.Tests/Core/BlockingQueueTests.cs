/*
 * Pins how a queue hands messages to a waiting thread, how a shutdown handle ends the wait, and
 * what still works after closing. ReadWhile blocks a second thread in Dequeue and then runs the
 * waking action on the test's own thread.
 */
using Qor.Networking;

namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class BlockingQueueTests
{
    [Fact]
    public void ABlockedReaderGetsTheNextMessageOrNoneOnShutdown()
    {
        var queue = new BlockingQueue<string>();
        Assert.Null(queue.DequeueNonBlocking());

        Assert.Equal("hello", ReadWhile(queue, () => queue.Enqueue("hello")));

        var shutdown = new ManualResetEvent(false);
        queue.SetShutdownWaitHandle(shutdown);
        Assert.Null(ReadWhile(queue, () => shutdown.Set()));

        Assert.Null(new BlockingQueue<string>().Dequeue(10));
    }

    // Starts a blocked reader, then wakes it from this thread.
    private static string? ReadWhile(BlockingQueue<string> queue, Action wake)
    {
        // Null is a valid result of Dequeue, so the start value has to be something else.
        string? result = "not returned";
        var reader = new Thread(() => result = queue.Dequeue());
        reader.Start();
        // Gives the reader time to block. Without the pause the wake could come first, and the
        // waiting case would go untested.
        Thread.Sleep(50);
        wake();
        Assert.True(reader.Join(5000));
        return result;
    }

    [Fact]
    public void EveryUseAfterCloseFailsButThePeerAndShutdownSetters()
    {
        var queue = new BlockingQueue<string>();
        queue.Close();
        var error = Assert.Throws<ObjectDisposedException>(() => queue.Enqueue("x"));
        Assert.Equal("MessageQueue.waitHandle", error.ObjectName);
        Assert.Throws<ObjectDisposedException>(() => queue.Dequeue());
        Assert.Throws<ObjectDisposedException>(() => queue.Dequeue(1));
        Assert.Throws<ObjectDisposedException>(() => queue.DequeueNonBlocking());
        Assert.Same(queue, queue.GetForNewPeer());
        queue.SetShutdownWaitHandle(new ManualResetEvent(true));
        // Closing a second time must not throw.
        queue.Close();
    }
}
