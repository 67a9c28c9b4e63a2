namespace Wakeline.Mediation.Adapters;

/// <summary>How an adapter tells the mediation log, at method "initialize", that its SDK's start
/// threw: the level, the text before the exception's message, and where the stack trace goes.
/// Each network has its own wording; the texts are read by people and tools alike.</summary>
public sealed record StartFailureLog(VALogManager.LogType Level, string Prefix, StartFailureLog.Trace StackTrace)
{
    public enum Trace
    {
        /// <summary>Left out.</summary>
        Omitted,
        /// <summary>After the message, with a blank between; the value stays empty.</summary>
        InMessage,
        /// <summary>As the line's value.</summary>
        AsValue,
    }

    public void Write(string className, Exception e)
    {
        string message = Prefix + e.Message + (StackTrace == Trace.InMessage ? " " + e.StackTrace : "");
        string value = StackTrace == Trace.AsValue ? e.StackTrace ?? "" : "";
        VALogManager.Instance.Log(Level, className, "initialize", message, value);
    }
}
