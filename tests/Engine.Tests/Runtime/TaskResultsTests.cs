namespace CityDrive.Engine.Tests.Runtime;

public class TaskResultsTests
{
    [Fact]
    public void AnEndedTaskGivesItsValueAndARunningOneThrowsAtOnceInsteadOfBlocking()
    {
        Assert.Equal(7, Task.FromResult(7).ResultOf());

        var running = new TaskCompletionSource<int>();
        Assert.Throws<InvalidOperationException>(() => running.Task.ResultOf());

        // A faulted task throws as reading Result would.
        running.SetException(new IOException("gone"));
        var e = Assert.Throws<AggregateException>(() => running.Task.ResultOf());
        Assert.IsType<IOException>(e.InnerException);
    }
}
