namespace Wakeline.MediationServer.Answers;

internal static class AnswerMessages
{
    /// <summary>The client takes an answer only when its "message" contains this word.</summary>
    public const string Completed = "completed";
}
