using System.Globalization;
using System.Text;
using Wondertrail.Classroom.Endpoints;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>The dashboard's exports; every cell is quoted and made safe for spreadsheets as the answer export's are.</summary>
internal static class DashboardCsv
{
    /// <summary>One row per student, one column per question of the lab: "right", "after wrong: ANSWER" or empty (not reached).</summary>
    public static async Task<string?> GridAsync(DashboardView view, CancellationToken cancel)
    {
        var lab = view.Filters.Lab ?? (await view.Dashboard.Queries.LabsAsync(cancel)).FirstOrDefault();
        if (lab is null)
        {
            return Rows([["student", "student id", "class"]]);
        }

        var (questions, roster, cells) = await DashboardViews.GridDataAsync(view, lab, cancel);
        var rows = new List<IEnumerable<string>> { new[] { "student", "student id", "class" }.Concat(questions) };
        foreach (var student in roster)
        {
            rows.Add(new[] { DashboardQueries.DisplayName(student), student.StudentId, student.ClassName }.Concat(questions.Select(q =>
                cells.TryGetValue((student.Id, q), out var cell)
                    ? cell.FirstIncorrect switch { null => "answered earlier", "" => "right", var wrong => "after wrong: " + wrong } + (cell.Replays > 0 ? $" (replayed {cell.Replays})" : string.Empty)
                    : string.Empty)));
        }

        return Rows(rows);
    }

    /// <summary>One row per question, hardest first, with the wrong answers chosen at the first try and their counts.</summary>
    public static async Task<string?> ItemsAsync(DashboardView view, CancellationToken cancel)
    {
        var items = await view.Dashboard.Queries.ItemsAsync(view.Filter(), cancel);
        var rows = new List<IEnumerable<string>> { new[] { "lab", "question", "right answer", "students reached", "right at the first try", "first-try accuracy (%)", "wrong answers chosen first" } };
        rows.AddRange(items.Select(i => new[]
        {
            i.Lab, i.Question, i.Correct, Number(i.Reached), Number(i.FirstRight),
            Math.Round(i.Accuracy * 100).ToString("0", CultureInfo.InvariantCulture),
            string.Join("; ", i.WrongAnswers.Select(w => $"{w.Text} ({Number(w.Count)})")),
        }));
        return Rows(rows);
    }

    /// <summary>Every answer of the filter in answer-time order, with the student's name and whether it was a first try.</summary>
    public static async Task<string?> AnswersAsync(DashboardView view, CancellationToken cancel)
    {
        var filter = view.Filter();
        var roster = (await view.Dashboard.Queries.RosterAsync(filter.ClassKeys, cancel)).ToDictionary(a => a.Id);
        var answers = await view.Dashboard.Queries.AnswersAsync(filter, null, cancel);
        var rows = new List<IEnumerable<string>> { new[] { "answered", "arrived", "student", "student id", "class", "lab", "question", "right answer", "wrong answer tried first", "try", "document" } };
        // an answer of a student moved out of the classes between the two reads is left out.
        foreach (var a in answers.Where(a => roster.ContainsKey(a.OwnerId)))
        {
            var student = roster[a.OwnerId];
            rows.Add([
                LocalTime.Format(a.AnswerTime), LocalTime.Format(a.ServerTime), DashboardQueries.DisplayName(student), student.StudentId, student.ClassName,
                a.Lab, a.Question, a.Correct, a.Incorrect, a.TryNumber == 1 ? "first" : "replay " + Number(a.TryNumber - 1), a.DocId,
            ]);
        }

        return Rows(rows);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Rows(IEnumerable<IEnumerable<string>> rows)
    {
        var csv = new StringBuilder();
        foreach (var row in rows)
        {
            csv.AppendJoin(',', row.Select(DocumentEndpoints.Cell)).Append("\r\n");
        }

        return csv.ToString();
    }
}
