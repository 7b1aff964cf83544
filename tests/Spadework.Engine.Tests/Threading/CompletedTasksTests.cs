/*
 * Checks that ResultOr and ResultOrDefault hand out a result only after success, and otherwise
 * give the fallback at once for a running, faulted or cancelled task.
 */
using Spadework.Engine.Threading;

namespace Spadework.Engine.Tests.Threading;

public class CompletedTasksTests
{
    [Fact]
    public void A_result_is_read_only_from_a_task_that_finished_well_and_never_waited_for()
    {
        // Stays unfinished until SetResult below, so a ResultOr that waited would hang here.
        var running = new TaskCompletionSource<int>();
        Assert.Equal(-1, running.Task.ResultOr(-1));
        Assert.Equal(-1, Task.FromException<int>(new IOException("gone")).ResultOr(-1));
        Assert.Equal(-1, Task.FromCanceled<int>(new CancellationToken(true)).ResultOr(-1));
        Assert.Equal(7, Task.FromResult(7).ResultOr(-1));
        Assert.Null(new TaskCompletionSource<string>().Task.ResultOrDefault());
        running.SetResult(3);
        Assert.Equal(3, running.Task.ResultOr(-1));
    }
}
