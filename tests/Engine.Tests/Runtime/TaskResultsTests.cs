namespace CityDrive.Engine.Tests.Runtime;

public class TaskResultsTests
{
    [Fact]
    public void AnEndedTaskGivesItsValueAndARunningOneThrowsAtOnceInsteadOfBlocking()
    {
        Assert.Equal(7, Task.FromResult(7).ResultOf());

        var running = new TaskCompletionSource<int>();
        Assert.Throws<InvalidOperationException>(() => running.Task.ResultOf());

        // A faulted task throws its own exception, as awaiting it would.
        running.SetException(new IOException("gone"));
        Assert.Throws<IOException>(() => running.Task.ResultOf());
    }
}
