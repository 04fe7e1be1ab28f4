/*
 * Checks how ResultOfFinished reads a task that has already ended: a result comes back as it is, a
 * failure arrives wrapped in an AggregateException, and a pending task throws at once instead of
 * blocking.
 */
using Orivane.Engine;

namespace Orivane.Engine.Tests.Core;

public sealed class FinishedTasksTests
{
    [Fact]
    public void A_finished_task_gives_its_result_or_its_failure()
    {
        Assert.Equal(42, Task.FromResult(42).ResultOfFinished());
        var failure = Assert.Throws<AggregateException>(() => Task.FromException<int>(new IOException("gone")).ResultOfFinished());
        Assert.IsType<IOException>(failure.InnerException);
    }

    [Fact]
    public void An_unfinished_task_throws_instead_of_waiting()
    {
        var pending = new TaskCompletionSource<int>();
        Assert.Throws<InvalidOperationException>(() => pending.Task.ResultOfFinished());
    }
}
