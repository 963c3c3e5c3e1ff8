using Wondertrail.Classroom.Storage;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>
/// Which answers a view covers. <see cref="ClassKeys"/> are lower-case class names (class names match without regard
/// to case); null means every class (admins). Times are microseconds since the Unix epoch, <see cref="To"/> exclusive.
/// </summary>
internal sealed record AnswerFilter(IReadOnlyCollection<string>? ClassKeys, string? Lab, long? From, long? To)
{
    public static string Key(string className) => className.Trim().ToLowerInvariant();
}

/// <summary>One student's numbers in one lab.</summary>
/// <param name="OwnerId">The student's account.</param>
/// <param name="Lab">The lab's subject tag.</param>
/// <param name="Answered">Questions answered at least once (first tries) in the period.</param>
/// <param name="FirstRight">First tries that were right with no wrong try before.</param>
/// <param name="Replays">Answers to questions already answered before.</param>
/// <param name="LastActive">Latest answer time, or null.</param>
internal sealed record LabNumbers(string OwnerId, string Lab, int Answered, int FirstRight, int Replays, long? LastActive);

/// <summary>A question the school's answers have recorded in a lab, in the order children usually meet it.</summary>
internal sealed record LabQuestion(string Lab, string Question);

/// <summary>A student on the class view, with the numbers over every lab.</summary>
internal sealed record StudentSummary(Account Account, int LabsStarted, int LabsFinished, int Answered, int FirstRight, int Replays, long? LastActive)
{
    public double? Accuracy => Answered == 0 ? null : (double)FirstRight / Answered;
}

/// <summary>
/// One cell of the mastery grid. <see cref="FirstIncorrect"/> is null when the first try lies before the period
/// (only replays fall in it), empty when the first try was right, else the wrong answer chosen first.
/// </summary>
internal sealed record GridCell(string OwnerId, string Question, string? FirstIncorrect, long FirstTime, int Replays);

/// <summary>How the class did on one question at the first try.</summary>
internal sealed record ItemAnalysis(string Lab, string Question, string Correct, int Reached, int FirstRight, IReadOnlyList<WrongAnswer> WrongAnswers)
{
    public double Accuracy => Reached == 0 ? 0 : (double)FirstRight / Reached;
}

/// <summary>A wrong answer chosen at the first try, and by how many students.</summary>
internal sealed record WrongAnswer(string Text, int Count);

/// <summary>One answer document as the dashboard reads it; <see cref="TryNumber"/> is 1 for the first try.</summary>
internal sealed record AnswerRow(
    string DocId, string OwnerId, string Lab, string Question, string Correct, string Incorrect, long AnswerTime, long ServerTime, int TryNumber);

/// <summary>First tries and replays in one slice of time (for the activity picture).</summary>
internal sealed record ActivityBucket(long Start, int FirstTries, int Replays);
