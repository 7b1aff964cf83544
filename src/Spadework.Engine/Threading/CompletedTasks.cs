namespace Spadework.Engine.Threading;

/// <summary>Reading a task's result without ever waiting for it.</summary>
public static class CompletedTasks
{
    /// <summary>The result of a task that finished successfully; <paramref name="otherwise"/> while it runs, or when it failed or was cancelled.</summary>
    public static T ResultOr<T>(this Task<T> task, T otherwise)
    {
#pragma warning disable RS0030 // the task has finished, so reading its result does not block
        return task.IsCompletedSuccessfully ? task.Result : otherwise;
#pragma warning restore RS0030
    }

    /// <summary>The result of a task that finished successfully, else the type's default (null for a reference).</summary>
    public static T? ResultOrDefault<T>(this Task<T> task) => task.ResultOr(default!);
}
