namespace HouseEscape.Desktop.Journal;

/// <summary>How a task's end is written as an outside answer, and read back.</summary>
internal static class AnswerText
{
    private const string Canceled = "canceled";
    private const string Faulted = "faulted:";

    /// <summary>"ok:" and the result, "canceled", or "faulted:" and the message.</summary>
    public static string Of(Task task, Func<string>? result = null)
    {
        if (task.IsCanceled)
        {
            return Canceled;
        }

        if (task.IsFaulted)
        {
            return Faulted + (task.Exception?.InnerException?.Message ?? "failed");
        }

        return "ok:" + (result?.Invoke() ?? "");
    }

    /// <summary>Ends <paramref name="into"/> as the answer says; <paramref name="result"/> reads the text after "ok:".</summary>
    public static void Complete<T>(TaskCompletionSource<T> into, string answer, Func<string, T> result)
    {
        if (answer == Canceled)
        {
            into.TrySetCanceled();
        }
        else if (answer.StartsWith(Faulted, StringComparison.Ordinal))
        {
            into.TrySetException(new InvalidOperationException(answer[Faulted.Length..]));
        }
        else if (answer.StartsWith("ok:", StringComparison.Ordinal))
        {
            into.TrySetResult(result(answer[3..]));
        }
        else
        {
            into.TrySetException(new InvalidOperationException("The journal holds no usable answer here."));
        }
    }

    /// <summary>Starts <paramref name="start"/>, turning a throw into a faulted task.</summary>
    public static Task Start(Func<Task> start)
    {
        try
        {
            return start();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
