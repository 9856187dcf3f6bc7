namespace CityDrive.Engine.Runtime;

/// <summary>Reading a task's value on the main thread without ever blocking the frame on it.</summary>
public static class TaskResults
{
    /// <summary>
    /// The value of a task that has ended (after <see cref="Wait.ForTask"/> or an IsCompleted check); a faulted
    /// task throws its exception as <c>await</c> would. One still running throws at once instead of stalling the frame.
    /// </summary>
    public static T ResultOf<T>(this Task<T> task)
    {
        if (!task.IsCompleted) throw new InvalidOperationException("The task has not ended; wait for it before reading its value");
#pragma warning disable RS0030 // ended: reading it cannot block
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
