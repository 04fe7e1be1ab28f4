namespace Orivane.Engine;

/// <summary>Results of tasks that the frame loop polled until they finished, the way it polls downloads.</summary>
public static class FinishedTasks
{
    /// <summary>The result of a finished task (its exception when it failed); throws rather than waits when it has not finished.</summary>
    public static T ResultOfFinished<T>(this Task<T> task)
    {
        if (!task.IsCompleted)
            throw new InvalidOperationException("The task has not finished: poll IsCompleted in the frame loop first.");
#pragma warning disable RS0030 // The task has finished, so reading its result cannot block.
        return task.Result;
#pragma warning restore RS0030
    }
}
