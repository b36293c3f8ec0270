/*
 * Turns the exception of a failed load into the sentence the user reads, chosen by exception type
 * and, for two types, by a phrase in the message as well; whatever matches no case gets the
 * general text.
 */
using Kavrin.App.Scenes;

namespace Base;

/// <summary>The error notice's words for a failed load: why, where the content store is the reason, else the general text.</summary>
public static class LoadFailureText
{
    public const string Unreachable = "This piece could not be loaded: the content store cannot be reached. Check your connection and try again.";
    public const string Slow = "This piece could not be loaded: the content store did not answer in time. Try again.";
    public const string Missing = "This piece could not be loaded: the content store does not have it.";
    public const string Refused = "This piece could not be loaded: its download from the content store was damaged and was not kept. Try again.";

    /// <summary>
    /// Only the outer exception is examined, so a wrapped one gets the general text. The two
    /// phrases must stay the same as where the exceptions are thrown. An HTTP error with status 503
    /// reads "answered 503".
    /// </summary>
    public static string For(Exception error) => error switch
    {
        HttpRequestException { StatusCode: null } => Unreachable,
        HttpRequestException { StatusCode: { } status } => $"This piece could not be loaded: the content store answered {(int)status}. Try again later.",
        TimeoutException => Slow,
        FileNotFoundException when error.Message.Contains("is not on the content store", StringComparison.Ordinal) => Missing,
        InvalidDataException when error.Message.Contains("is refused and not cached", StringComparison.Ordinal) => Refused,
        _ => ModuleControls.ErrorText,
    };
}
