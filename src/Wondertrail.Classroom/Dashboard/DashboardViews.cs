/*
 * Builds the dashboard's HTML pages. A typical page method takes a DashboardView, reads through
 * view.Dashboard.Queries, appends fragments to one Html builder, and hands the result to Layout,
 * which adds the navigation and calls Document for the outer page. The caller gets the markup
 * together with the HTTP status to send; only SignIn, which has no view yet, goes straight to
 * Document and returns markup alone. The class keeps no state: what differs between requests comes
 * from the view and the reads. Helpers either append to the builder they are given or return
 * Markup, which goes into the surrounding page as HTML and not as text.
 */
using System.Globalization;
using Wondertrail.Classroom.Storage;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>The dashboard's pages. Every value shown goes through <see cref="Html"/>, which encodes it as text.</summary>
internal static class DashboardViews
{
    /// <summary>A student with at least this many questions answered ...</summary>
    private const int NeedsHelpAnswers = 5;

    /// <summary>... and fewer right at the first try than this share is listed as one who may need help.</summary>
    private const double NeedsHelpAccuracy = 0.6;

    /// <summary>
    /// There is no signed-in account here, so the page is made without Layout: no navigation, no
    /// form key and no sign-out button. The status paragraph is written with or without a message,
    /// so the live region is already in the page when its text changes.
    /// </summary>
    public static Markup SignIn(string? message = null)
    {
        var body = new Html().Add($"""
            <h1>Sign in to the classroom dashboard</h1>
            <form id="signin" class="filters" method="post" action="/dashboard/signin" novalidate>
              <label for="email">E-mail<input id="email" name="email" type="email" autocomplete="username" required></label>
              <label for="password">Password<input id="password" name="password" type="password" autocomplete="current-password" required></label>
              <button type="submit">Sign in</button>
            </form>
            <p id="status" role="status" aria-live="polite">{message}</p>
            <script src="/dashboard/assets/signin.js"></script>
            """);
        return Document("Sign in", Markup.Empty, body.ToMarkup());
    }

    /// <summary>
    /// Reads everything for the chosen filter, reduces it to one summary per student, and derives
    /// the tiles, the two lists and the table from those same summaries, so their counts agree with
    /// each other. The lab chart is counted separately from the raw numbers.
    /// </summary>
    public static async Task<(Markup, int)> ClassViewAsync(DashboardView view, CancellationToken cancel)
    {
        var queries = view.Dashboard.Queries;
        var filter = view.Filter();
        // four reads on four connections at once: the page waits for the slowest only.
        var labsRead = queries.LabsAsync(cancel);
        var rosterRead = queries.RosterAsync(filter.ClassKeys, cancel);
        // The null means no single student is asked for; StudentAsync passes an id in the same
        // place.
        var numbersRead = queries.LabNumbersAsync(filter, null, cancel);
        var questionsRead = queries.QuestionsAsync(filter.Lab, cancel);
        var activityRead = queries.ActivityAsync(filter, cancel);
        var (roster, numbers, questions, activity, labs) = (await rosterRead, await numbersRead, await questionsRead, await activityRead, await labsRead);
        var summaries = Summaries(roster, numbers, questions);
        var body = new Html();
        body.Add($"<h1>{Scope(view)}</h1>");
        Filters(body, view, "/dashboard", labs, view.Filters.Lab);
        // Admins are left out of this notice because they are not limited to classes of their own:
        // Scope calls their view the whole school.
        if (!view.IsAdmin && view.Classes.Count == 0)
        {
            body.Add($"""<p class="notice">You teach no class yet: ask the school's admin to give you your classes.</p>""");
        }

        // Replays count as a start too. A student whose first tries all lie before the chosen
        // period but who replayed within it has Answered 0 and Replays above 0, and so is not
        // listed as not started.
        var started = summaries.Count(s => s.Answered + s.Replays > 0);
        var answered = summaries.Sum(s => s.Answered);
        var right = summaries.Sum(s => s.FirstRight);
        // The accuracy tile weighs every answer alike and is not the mean of the students' shares:
        // 9 right of 10 and 1 right of 2 give 10 / 12, about 83 percent, where the mean would be
        // 70. The cast keeps the division from being cut to a whole number, and the dash stands in
        // when nothing was answered.
        body.Add($"""
            <div class="tiles">
              <div class="tile" id="tile-students"><b>{roster.Count}</b>students</div>
              <div class="tile" id="tile-started"><b>{started}</b>have started</div>
              <div class="tile" id="tile-not-started"><b>{roster.Count - started}</b>have not started</div>
              <div class="tile" id="tile-accuracy"><b>{(answered == 0 ? "–" : DashboardCharts.Percent((double)right / answered))}</b>right at the first try</div>
            </div>
            """);

        // The exact opposite of the test for started. As there is one summary per roster entry,
        // this list is as long as the "have not started" tile says; change one test and the other
        // has to follow.
        var notStarted = summaries.Where(s => s.Answered + s.Replays == 0).ToList();
        body.Add($"""<h2 id="not-started">Not started ({notStarted.Count})</h2>""");
        if (notStarted.Count == 0)
        {
            body.Add($"<p>Every student has answered at least one question.</p>");
        }
        else
        {
            body.Add($"""<ul class="not-started">""");
            foreach (var s in notStarted)
            {
                body.Add($"""<li><a href="/dashboard/students/{s.Account.Id}">{DashboardQueries.DisplayName(s.Account)}</a>{StudentIdSuffix(s.Account)}</li>""");
            }

            body.Add($"</ul>");
        }

        // Both limits come from the constants, which the text below also prints. The share is
        // compared strictly: exactly 0.6 stays off the list and 0.59 is on it, but with 4 answers
        // a student is left out whatever the share. The lowest share comes first.
        var struggling = summaries.Where(s => s.Answered >= NeedsHelpAnswers && s.Accuracy < NeedsHelpAccuracy).OrderBy(s => s.Accuracy).ToList();
        body.Add($"""<h2 id="needs-help">May need help ({struggling.Count})</h2><p>Right at the first try for fewer than {DashboardCharts.Percent(NeedsHelpAccuracy)} of at least {NeedsHelpAnswers} questions.</p>""");
        if (struggling.Count > 0)
        {
            body.Add($"""<ul class="needs-help">""");
            foreach (var s in struggling)
            {
                // Accuracy can be null, but not in this list: comparing null with < gives false,
                // so the filter above has already dropped such students.
                body.Add($"""<li><a href="/dashboard/students/{s.Account.Id}">{DashboardQueries.DisplayName(s.Account)}</a>: {DashboardCharts.Percent(s.Accuracy!.Value)} of {s.Answered}</li>""");
            }

            body.Add($"</ul>");
        }

        // Shown only to an admin who has not narrowed the page to one class. A class name of
        // nothing but spaces counts as none. The pattern names the list only if it has entries, so
        // the notice is left out when everyone has a class.
        if (view.IsAdmin && view.Filters.ClassName is null && roster.Where(a => a.ClassName.Trim().Length == 0).ToList() is { Count: > 0 } classless)
        {
            body.Add($"""<div class="notice" id="no-class"><b>Students with no class ({classless.Count})</b>: no teacher sees them. Give each a class on its student page.<ul>""");
            foreach (var a in classless)
            {
                body.Add($"""<li><a href="/dashboard/students/{a.Id}">{DashboardQueries.DisplayName(a)}</a> ({a.Email})</li>""");
            }

            body.Add($"</ul></div>");
        }

        body.Add($"""<h2>Students</h2><div class="scroll"><table id="roster"><caption class="sr-only">Students and their progress</caption><thead><tr>""");
        body.Add($"""<th scope="col">Student</th><th scope="col">Student id</th><th scope="col">Class</th><th scope="col">Labs started</th><th scope="col">Labs finished</th><th scope="col">Questions answered</th><th scope="col">Right at the first try</th><th scope="col">Replays</th><th scope="col">Last active</th></tr></thead><tbody>""");
        foreach (var s in summaries)
        {
            // The row repeats the student's id in data-student and in the link. A null Accuracy is
            // shown as a dash, which keeps "nothing answered" apart from 0 percent.
            body.Add($"""
                <tr data-student="{s.Account.Id}"><th scope="row"><a href="/dashboard/students/{s.Account.Id}">{DashboardQueries.DisplayName(s.Account)}</a></th>
                <td>{s.Account.StudentId}</td><td>{s.Account.ClassName}</td><td class="num">{s.LabsStarted}</td><td class="num">{s.LabsFinished}</td>
                <td class="num">{s.Answered}</td><td class="num accuracy">{(s.Accuracy is { } a ? DashboardCharts.Percent(a) : "–")}</td><td class="num">{s.Replays}</td>
                <td>{LocalTime.Format(s.LastActive)}</td></tr>
                """);
        }

        body.Add($"</tbody></table></div>");

        // Limits the numbers to students on the roster. Without this, a row of anyone else would
        // raise the lab's count and make the "not started" figure, taken by subtraction below, too
        // small.
        var ids = roster.Select(r => r.Id).ToHashSet();
        // One entry per lab that has questions, so total is at least 1 and a row with only replays
        // counts as started, not finished. With 20 students, 12 of them with a row for the lab and
        // 5 of those at the full total, the entry is 5 finished, 7 started, 8 not started. This
        // relies on one row per student and lab.
        var progress = questions.Select(q => q.Lab).Distinct().Select(lab =>
        {
            var total = questions.Count(q => q.Lab == lab);
            var inLab = numbers.Where(n => n.Lab == lab && ids.Contains(n.OwnerId)).ToList();
            var finished = inLab.Count(n => n.Answered >= total);
            return (lab, finished, inLab.Count - finished, roster.Count - inLab.Count);
        }).ToList();
        body.Add($"""<figure><figcaption>Class progress per lab</figcaption>{DashboardCharts.Progress(progress, "Students who finished, started or have not started each lab")}</figure>""");
        body.Add($"""<figure><figcaption>Activity per day</figcaption>{DashboardCharts.Activity(Days(activity), "First tries and replays per day")}</figure>""");
        return (Layout(view, "Class", "/dashboard", body.ToMarkup()), StatusCodes.Status200OK);
    }

    /// <summary>
    /// Shows one lab at a time, with a row per student and a column per question. GridDataAsync
    /// supplies the data and Cell draws each square.
    /// </summary>
    public static async Task<(Markup, int)> GridAsync(DashboardView view, CancellationToken cancel)
    {
        var queries = view.Dashboard.Queries;
        // Awaited before anything else is read, because the first lab of this list is the default
        // when the filter names none, and the other reads need to know the lab.
        var labs = await queries.LabsAsync(cancel);
        var lab = view.Filters.Lab ?? labs.FirstOrDefault();
        var body = new Html();
        body.Add($"<h1>Mastery grid{(lab is null ? string.Empty : ": " + lab)}</h1>");
        Filters(body, view, "/dashboard/grid", labs, lab);
        // Null is left only when the filter names no lab and the list of labs is empty, so there
        // is nothing to draw a grid for.
        if (lab is null)
        {
            body.Add($"<p>No answers have been recorded yet.</p>");
            return (Layout(view, "Grid", "/dashboard/grid", body.ToMarkup()), StatusCodes.Status200OK);
        }

        var (questions, roster, cells) = await GridDataAsync(view, lab, cancel);
        // The download link is given the resolved lab and not just the filters: when the lab was
        // chosen by default the filters hold none, and the file has to cover the same lab as the
        // page.
        body.Add($"""
            <ul class="legend"><li><span aria-hidden="true">✓</span> right at the first try</li><li><span aria-hidden="true">✗✓</span> right after a wrong try (focus or point at it for the wrong answer)</li>
            <li><span aria-hidden="true">·</span> not reached</li><li><span aria-hidden="true">↻2</span> replayed twice</li></ul>
            <p><a href="/dashboard/export/grid.csv{view.Filters.Query(lab)}" download>Download the grid (CSV)</a></p>
            <div class="scroll"><table class="grid" id="grid"><caption class="sr-only">First tries per student and question in {lab}</caption><thead><tr><th scope="col">Student</th>
            """);
        // Columns are headed Q1, Q2 and so on by position in the questions list, with the full
        // text in the title. The cells and the numbered list under the table walk the same list in
        // the same order, which is what makes the numbers match.
        for (var i = 0; i < questions.Count; i++)
        {
            body.Add($"""<th scope="col" title="{questions[i]}"><abbr title="{questions[i]}">Q{i + 1}</abbr></th>""");
        }

        body.Add($"</tr></thead><tbody>");
        foreach (var student in roster)
        {
            body.Add($"""<tr data-student="{student.Id}"><th scope="row"><a href="/dashboard/students/{student.Id}">{DashboardQueries.DisplayName(student)}</a></th>""");
            for (var i = 0; i < questions.Count; i++)
            {
                // A missing key leaves cell null, which Cell draws as not reached. The key holds
                // the question's text and not its number.
                cells.TryGetValue((student.Id, questions[i]), out var cell);
                Cell(body, cell, $"Q{i + 1}");
            }

            body.Add($"</tr>");
        }

        body.Add($"""</tbody></table></div><h2>Questions</h2><ol class="questions">""");
        foreach (var q in questions)
        {
            body.Add($"<li>{q}</li>");
        }

        body.Add($"</ol>");
        return (Layout(view, "Grid", "/dashboard/grid", body.ToMarkup()), StatusCodes.Status200OK);
    }

    /// <summary>The grid's questions, students and cells (by student id and question).</summary>
    public static async Task<(IReadOnlyList<string> Questions, IReadOnlyList<Account> Roster, Dictionary<(string, string), GridCell> Cells)> GridDataAsync(
        DashboardView view, string lab, CancellationToken cancel)
    {
        // The lab is passed in rather than taken from the view's filters, since GridAsync may have
        // picked it by default. All three reads are started before the first is awaited, so they
        // overlap.
        var queries = view.Dashboard.Queries;
        var filter = view.Filter(lab);
        var questionsRead = queries.QuestionsAsync(lab, cancel);
        var rosterRead = queries.RosterAsync(filter.ClassKeys, cancel);
        var cellsRead = queries.GridAsync(filter, cancel);
        var questions = (await questionsRead).Select(q => q.Question).ToList();
        // ToDictionary throws on a repeated key, so the read must give at most one cell per
        // student and question.
        return (questions, await rosterRead, (await cellsRead).ToDictionary(c => (c.OwnerId, c.Question)));
    }

    /// <summary>
    /// Shows how each question went, as a chart and a table. Nothing is sorted here: "hardest
    /// first" is the order in which the query returns the items, and chart and table both keep it.
    /// </summary>
    public static async Task<(Markup, int)> ItemsAsync(DashboardView view, CancellationToken cancel)
    {
        var itemsRead = view.Dashboard.Queries.ItemsAsync(view.Filter(), cancel);
        var labsRead = view.Dashboard.Queries.LabsAsync(cancel);
        var (items, labs) = (await itemsRead, await labsRead);
        var body = new Html();
        body.Add($"<h1>Questions, hardest first</h1>");
        Filters(body, view, "/dashboard/items", labs, view.Filters.Lab);
        body.Add($"""<p><a href="/dashboard/export/items.csv{view.Filters.Query()}" download>Download the item analysis (CSV)</a></p>""");
        // Returns before the chart and the table, but after the filters, so the user can still
        // widen a choice that matched nothing.
        if (items.Count == 0)
        {
            body.Add($"<p>No question has been answered yet.</p>");
            return (Layout(view, "Questions", "/dashboard/items", body.ToMarkup()), StatusCodes.Status200OK);
        }

        body.Add($"""<figure><figcaption>Right at the first try, per question</figcaption>{DashboardCharts.Accuracy(items.Select(i => (i.Question, i.Accuracy, i.Reached)).ToList(), "Share of students right at the first try, per question, hardest first")}</figure>""");
        body.Add($"""<div class="scroll"><table id="items"><caption class="sr-only">Item analysis</caption><thead><tr><th scope="col">Lab</th><th scope="col">Question</th><th scope="col">Right answer</th><th scope="col">Students reached</th><th scope="col">Right at the first try</th><th scope="col">Wrong answers chosen first</th></tr></thead><tbody>""");
        foreach (var item in items)
        {
            // The share is followed by the count behind it: with 10 students reached and 4 right
            // at the first try the cells read 10 and 40 percent (4), provided Accuracy is that
            // same ratio.
            body.Add($"""<tr><td>{item.Lab}</td><th scope="row" class="question">{item.Question}</th><td>{item.Correct}</td><td class="num reached">{item.Reached}</td><td class="num accuracy">{DashboardCharts.Percent(item.Accuracy)} ({item.FirstRight})</td><td><ul class="wrong">""");
            foreach (var wrong in item.WrongAnswers)
            {
                body.Add($"""<li><span class="answer">{wrong.Text}</span>: <span class="count">{wrong.Count}</span></li>""");
            }

            body.Add($"</ul></td></tr>");
        }

        body.Add($"</tbody></table></div>");
        return (Layout(view, "Questions", "/dashboard/items", body.ToMarkup()), StatusCodes.Status200OK);
    }

    /// <summary>
    /// Shows one student's labs and answers, then the forms to manage the account. The id comes
    /// from the caller, so view.StudentAsync decides first whether this user gets to see the
    /// student.
    /// </summary>
    public static async Task<(Markup, int)> StudentAsync(DashboardView view, string id, CancellationToken cancel)
    {
        var student = await view.StudentAsync(id, cancel);
        // A null ends the request with the 403 page before any numbers or answers are read. Keep
        // this check ahead of the reads below, which go by the student's id and no longer by
        // class.
        if (student is null)
        {
            return NotYours(view);
        }

        var queries = view.Dashboard.Queries;
        // Keeps the rest of the filter but drops the class keys, because the student has already
        // been looked up through the view and the reads below are narrowed by student.Id instead.
        var filter = view.Filter() with { ClassKeys = null };
        var numbers = await queries.LabNumbersAsync(filter, student.Id, cancel);
        // Asks for the questions of all labs, since the table needs a total for each lab the
        // student has a row in.
        var questions = await queries.QuestionsAsync(null, cancel);
        var answers = await queries.AnswersAsync(filter, student.Id, cancel);
        var body = new Html();
        body.Add($"""<h1>{DashboardQueries.DisplayName(student)}</h1><p id="identity">{student.Email} · student id {(student.StudentId.Length > 0 ? student.StudentId : "none")} · class {(student.ClassName.Length > 0 ? student.ClassName : "none")}</p>""");
        Notice(body, view);
        body.Add($"""<h2>Labs</h2><div class="scroll"><table id="labs"><thead><tr><th scope="col">Lab</th><th scope="col">Questions answered</th><th scope="col">Right at the first try</th><th scope="col">Replays</th><th scope="col">Last active</th></tr></thead><tbody>""");
        // Ordinal order compares character codes, so the labs come in the same order whatever the
        // server's culture. Only labs with a row in numbers are listed.
        foreach (var n in numbers.OrderBy(n => n.Lab, StringComparer.Ordinal))
        {
            var total = questions.Count(q => q.Lab == n.Lab);
            // A lab can have a row with nothing answered, for instance when it holds only replays;
            // the dash then avoids dividing by zero.
            body.Add($"""<tr><th scope="row">{n.Lab}</th><td class="num">{n.Answered} of {total}</td><td class="num accuracy">{(n.Answered == 0 ? "–" : DashboardCharts.Percent((double)n.FirstRight / n.Answered))} ({n.FirstRight})</td><td class="num">{n.Replays}</td><td>{LocalTime.Format(n.LastActive)}</td></tr>""");
        }

        body.Add($"""</tbody></table></div><h2>Answers in the order given</h2>""");
        if (answers.Count == 0)
        {
            body.Add($"<p>No answers yet.</p>");
        }
        else
        {
            body.Add($"""<div class="scroll"><table id="answers"><thead><tr><th scope="col">Answered</th><th scope="col">Arrived</th><th scope="col">Lab</th><th scope="col">Question</th><th scope="col">Right answer</th><th scope="col">Wrong answer tried first</th><th scope="col">Try</th></tr></thead><tbody>""");
            foreach (var a in answers)
            {
                // The two times are compared as formatted text, not as instants: when both print
                // alike the column says "same minute", and the arrival time is spelled out only
                // when it tells the reader something new.
                var arrived = LocalTime.Format(a.ServerTime);
                // Try 1 is the first try and later ones are numbered as replays from 1, so
                // TryNumber 3 is shown as "replay 2".
                body.Add($"""<tr class="{(a.TryNumber == 1 ? "first" : "replay")}"><td>{LocalTime.Format(a.AnswerTime)}</td><td>{(arrived == LocalTime.Format(a.AnswerTime) ? "same minute" : arrived)}</td><td>{a.Lab}</td><td>{a.Question}</td><td>{a.Correct}</td><td class="incorrect">{a.Incorrect}</td><td class="try">{(a.TryNumber == 1 ? "first try" : $"replay {a.TryNumber - 1}")}</td></tr>""");
            }

            body.Add($"</tbody></table></div>");
        }

        body.Add($"""<h2>Manage</h2><div class="actions">""");
        // Three separate forms, each with its own form key and its own address under the student's
        // id. A browser sends the confirm field only when the box is ticked, so an unticked box
        // arrives as a missing field, not as "no". The minlength is checked by the browser alone
        // and lets an empty password through, which asks for a generated one.
        body.Add($"""
            <form method="post" action="/dashboard/students/{student.Id}/reset">{FormKey(view)}
              <label for="reset-password">New password (empty: generate one)<input id="reset-password" name="password" type="text" autocomplete="off" minlength="8"></label>
              <button type="submit" id="reset">Reset password</button></form>
            <form method="post" action="/dashboard/students/{student.Id}/move">{FormKey(view)}
              <label for="move-class">Move to class{ClassInput(view, "move-class", "class")}</label><button type="submit" id="move">Move</button></form>
            <form method="post" action="/dashboard/students/{student.Id}/remove">{FormKey(view)}
              <label for="remove-confirm"><span><input id="remove-confirm" name="confirm" type="checkbox" value="yes"> Delete this student and all their answers for good</span></label>
              <button type="submit" class="danger" id="remove">Remove student</button></form>
            </div>
            """);
        // The empty path matches no navigation link, so none is marked as the current page.
        return (Layout(view, "Student", string.Empty, body.ToMarkup()), StatusCodes.Status200OK);
    }

    /// <summary>
    /// Offers the forms to add one student, import a class list and print login cards, followed by
    /// the roster. The forms only post; their work is done at the addresses they name.
    /// </summary>
    public static async Task<(Markup, int)> ManageAsync(DashboardView view, CancellationToken cancel)
    {
        var body = new Html();
        body.Add($"<h1>Class management</h1>");
        Notice(body, view);
        // Each form below needs a class to choose, and a required select without options could not
        // be submitted, so the page ends here when there are none.
        if (view.Classes.Count == 0)
        {
            body.Add($"""<p class="notice">You teach no class yet: ask the school's admin to give you your classes.</p>""");
            return (Layout(view, "Manage", "/dashboard/manage", body.ToMarkup()), StatusCodes.Status200OK);
        }

        // The three selects share the field name "class" but have different ids, because a label
        // finds its control by id and ids must be unique in a page. The import form needs the
        // multipart encoding: without it a browser sends the file's name and not its content.
        body.Add($"""
            <div class="actions">
            <form method="post" action="/dashboard/manage/add" id="add-form">{FormKey(view)}
              <label for="add-class">Class{ClassSelect(view, "add-class", "class")}</label>
              <label for="add-email">E-mail<input id="add-email" name="email" type="email" required autocomplete="off"></label>
              <label for="add-name">Name<input id="add-name" name="name" autocomplete="off"></label>
              <label for="add-student-id">Student id<input id="add-student-id" name="student-id" autocomplete="off"></label>
              <label for="add-password">Password (empty: generate one)<input id="add-password" name="password" type="text" minlength="8" autocomplete="off"></label>
              <button type="submit" id="add">Add student</button></form>
            <form method="post" action="/dashboard/manage/import" enctype="multipart/form-data" id="import-form">{FormKey(view)}
              <label for="import-class">Class{ClassSelect(view, "import-class", "class")}</label>
              <label for="import-file">Class list (CSV: e-mail, password or empty, student id, name)<input id="import-file" name="roster" type="file" accept=".csv,text/csv" required></label>
              <button type="submit" id="import">Import</button></form>
            <form method="post" action="/dashboard/manage/cards" id="cards-form">{FormKey(view)}
              <label for="cards-class">Class{ClassSelect(view, "cards-class", "class")}</label>
              <p>Gives every student of the class a new password and shows a sheet of login cards to print. Their old passwords stop working.</p>
              <button type="submit" id="cards">Print login cards</button></form>
            </div>
            """);
        // This page has no filter form, yet a class chosen elsewhere still narrows the roster,
        // because the navigation links carry the filters along in their query.
        var roster = await view.Dashboard.Queries.RosterAsync(view.Filter().ClassKeys, cancel);
        body.Add($"""<h2>Students</h2><div class="scroll"><table id="manage-roster"><thead><tr><th scope="col">Student</th><th scope="col">E-mail</th><th scope="col">Student id</th><th scope="col">Class</th></tr></thead><tbody>""");
        foreach (var a in roster)
        {
            body.Add($"""<tr><th scope="row"><a href="/dashboard/students/{a.Id}">{DashboardQueries.DisplayName(a)}</a></th><td>{a.Email}</td><td>{a.StudentId}</td><td>{a.ClassName}</td></tr>""");
        }

        body.Add($"</tbody></table></div>");
        return (Layout(view, "Manage", "/dashboard/manage", body.ToMarkup()), StatusCodes.Status200OK);
    }

    /// <summary>Login cards: e-mail and, where one was generated or reset, the new password; shown this once.</summary>
    public static (Markup, int) Cards(DashboardView view, string title, IReadOnlyList<(Account Account, string? Password)> cards, IReadOnlyList<string> skipped)
    {
        // Reads nothing itself: accounts, passwords and skipped entries are all handed in, so a
        // password has to reach this method in plain text while the caller still has it. The title
        // serves as both heading and page title.
        var body = new Html();
        body.Add($"""<h1>{title}</h1><p class="notice noprint">Passwords are shown only on this page: print it or write them down now. <button type="button" id="print" class="quiet">Print</button></p>""");
        foreach (var s in skipped)
        {
            body.Add($"""<p class="error skipped">Skipped {s}</p>""");
        }

        body.Add($"""<div class="cards">""");
        foreach (var (account, password) in cards)
        {
            body.Add($"""<div class="card" data-email="{account.Email}"><b>{DashboardQueries.DisplayName(account)}</b>Wondertrail sign-in<br>E-mail: <span class="email">{account.Email}</span><br>""");
            // Null means that no new password was made for this account, so the card points to the
            // one in the list instead of showing an empty field.
            if (password is null)
            {
                body.Add($"""Password: the one given in the list</div>""");
            }
            else
            {
                body.Add($"""Password: <span class="secret password">{password}</span></div>""");
            }
        }

        body.Add($"""</div><p class="noprint"><a href="/dashboard/manage">Back to class management</a></p><script src="/dashboard/assets/print.js"></script>""");
        return (Layout(view, title, string.Empty, body.ToMarkup()), StatusCodes.Status200OK);
    }

    /// <summary>
    /// The shared error page. The caller picks the status, which is returned next to the page so
    /// that the response does not go out as a success.
    /// </summary>
    public static (Markup Page, int Status) Problem(DashboardView view, string message, int status)
    {
        var body = new Html().Add($"""<h1>That did not work</h1><p class="error" id="problem" role="alert">{message}</p><p><a href="/dashboard">Back to the class view</a></p>""");
        return (Layout(view, "Problem", string.Empty, body.ToMarkup()), status);
    }

    /// <summary>
    /// Answers with 403 and one fixed message, so the page does not say whether a student with that
    /// id exists.
    /// </summary>
    public static (Markup, int) NotYours(DashboardView view) =>
        Problem(view, "This student is not in one of your classes.", StatusCodes.Status403Forbidden);

    /// <summary>
    /// Confirms a finished action with a normal 200 page and not a redirect. The value of back
    /// becomes the link's address, so callers pass a path and not a label.
    /// </summary>
    public static (Markup, int) Done(DashboardView view, string message, string back)
    {
        var body = new Html().Add($"""<h1>Done</h1><p class="notice" id="done" role="status">{message}</p><p><a href="{back}">Back</a></p>""");
        return (Layout(view, "Done", string.Empty, body.ToMarkup()), StatusCodes.Status200OK);
    }

    /// <summary>Every student of the roster with their numbers summed over the labs.</summary>
    public static IReadOnlyList<StudentSummary> Summaries(IReadOnlyList<Account> roster, IReadOnlyList<LabNumbers> numbers, IReadOnlyList<LabQuestion> questions)
    {
        // Number of questions per lab, against which a student's answered count is measured. It
        // knows only the labs in the questions given, so those must cover the labs in numbers.
        var totals = questions.GroupBy(q => q.Lab).ToDictionary(g => g.Key, g => g.Count());
        // A lookup gives an empty sequence for an unknown id where a dictionary would throw, so
        // students without any numbers still get a summary, filled with zeros.
        var byOwner = numbers.ToLookup(n => n.OwnerId);
        return roster.Select(a =>
        {
            var mine = byOwner[a.Id].ToList();
            // With totals of 10 and 8, a student who answered 10 in the first lab and 3 in the
            // second gets 2 labs started, 1 finished and 13 answered. The Answered > 0 test
            // matters for finished: a lab missing from totals counts as 0 questions, and a row
            // with only replays would pass otherwise. Without rows there is no last activity, so
            // it is null.
            return new StudentSummary(
                a,
                mine.Count(n => n.Answered > 0),
                mine.Count(n => n.Answered > 0 && n.Answered >= totals.GetValueOrDefault(n.Lab)),
                mine.Sum(n => n.Answered),
                mine.Sum(n => n.FirstRight),
                mine.Sum(n => n.Replays),
                mine.Count == 0 ? null : mine.Max(n => n.LastActive));
        }).ToList();
    }

    /// <summary>
    /// Draws one square in one of four states: no cell, first answered before the period, right at
    /// once, or right after a wrong try. The sign is hidden from screen readers, which get the
    /// sentence instead; only squares with a tooltip can take the focus.
    /// </summary>
    private static void Cell(Html body, GridCell? cell, string question)
    {
        var replays = cell is { Replays: > 0 } ? $"↻{cell.Replays}" : string.Empty;
        var replayText = cell is { Replays: > 0 } ? $", replayed {cell.Replays} {(cell.Replays == 1 ? "time" : "times")}" : string.Empty;
        // A missing cell and a cell without a FirstIncorrect both give null here, so the guarded
        // case has to come first to tell them apart. Past it cell is not null, which the later
        // cases rely on.
        switch (cell?.FirstIncorrect)
        {
            case null when cell is null:
                body.Add($"""<td class="cell not-reached" data-state="not-reached"><span aria-hidden="true">·</span><span class="sr-only">{question}: not reached</span></td>""");
                break;
            case null:
                // The cell exists but has no first try to report, so the square shows just the
                // replay sign, or nothing if there were no replays.
                body.Add($"""<td class="cell earlier" tabindex="0" data-state="earlier" data-replays="{cell.Replays}"><span aria-hidden="true">{replays}</span><span class="tip" role="tooltip">{question}: first answered before this period{replayText}</span></td>""");
                break;
            case "":
                body.Add($"""<td class="cell first-right" tabindex="0" data-state="first-right" data-replays="{cell!.Replays}"><span aria-hidden="true">✓{replays}</span><span class="tip" role="tooltip">{question}: right at the first try{replayText}</span></td>""");
                break;
            default:
                // With "Mars" as the first choice for Q3 and 2 replays the square shows ✗✓↻2, and
                // its tooltip reads: Q3: first chose “Mars”, then the right answer, replayed 2
                // times.
                body.Add($"""<td class="cell after-wrong" tabindex="0" data-state="after-wrong" data-replays="{cell!.Replays}" data-wrong="{cell.FirstIncorrect}"><span aria-hidden="true">✗✓{replays}</span><span class="tip" role="tooltip">{question}: first chose “{cell.FirstIncorrect}”, then the right answer{replayText}</span></td>""");
                break;
        }
    }

    /// <summary>
    /// Turns activity buckets into one entry per calendar day, without gaps, so that quiet days
    /// take up room in the chart as well.
    /// </summary>
    private static List<(DateOnly, int, int)> Days(IReadOnlyList<ActivityBucket> buckets)
    {
        // A bucket counts wholly for the local day on which it starts. Each day's pair is first
        // tries, then replays, the order in which it is taken apart below.
        var days = buckets
            .GroupBy(b => DateOnly.FromDateTime(LocalTime.Of(b.Start).DateTime))
            .ToDictionary(g => g.Key, g => (g.Sum(b => b.FirstTries), g.Sum(b => b.Replays)));
        // Min and Max throw on an empty sequence, so no activity has to be answered here.
        if (days.Count == 0)
        {
            return [];
        }

        var list = new List<(DateOnly, int, int)>();
        // Runs from the first to the last active day, both included. Buckets on the 3rd and the
        // 5th give three entries, the 4th with 0 and 0, because a day missing from the dictionary
        // yields the default pair. Quiet days at the ends of the chosen period are not added.
        for (var day = days.Keys.Min(); day <= days.Keys.Max(); day = day.AddDays(1))
        {
            var (first, replays) = days.GetValueOrDefault(day);
            list.Add((day, first, replays));
        }

        return list;
    }

    /// <summary>
    /// The first match wins: a class chosen in the filter, then the whole school for an admin, then
    /// the name of a teacher's only class. A teacher with several classes or none gets "All my
    /// classes".
    /// </summary>
    private static string Scope(DashboardView view) =>
        view.Filters.ClassName is { } c ? $"Class {c}" : view.IsAdmin ? "The whole school" : view.Classes.Count == 1 ? $"Class {view.Classes[0]}" : "All my classes";

    /// <summary>
    /// The id is encoded in a builder of its own, and the result is returned as Markup so that the
    /// list item does not encode it a second time.
    /// </summary>
    private static Markup StudentIdSuffix(Account account) =>
        account.StudentId.Length > 0 ? new Html().Add($" ({account.StudentId})").ToMarkup() : Markup.Empty;

    /// <summary>
    /// Put into each form that posts from a page with a view, the sign-out form in Layout included.
    /// </summary>
    private static Markup FormKey(DashboardView view) => new Html().Add($"""<input type="hidden" name="form-key" value="{view.FormKey}">""").ToMarkup();

    private static Markup ClassSelect(DashboardView view, string id, string name)
    {
        var html = new Html().Add($"""<select id="{id}" name="{name}" required>""");
        foreach (var c in view.Classes)
        {
            // The options have no value attribute, so the browser posts their text, the class name
            // itself. If the filter names none of these classes, nothing is marked and the browser
            // starts on the first one.
            html.Add($"""<option{(view.Filters.ClassName == c ? new Markup(" selected") : Markup.Empty)}>{c}</option>""");
        }

        return html.Add($"</select>").ToMarkup();
    }

    /// <summary>Teachers choose among their classes; admins may also type a new class name.</summary>
    private static Markup ClassInput(DashboardView view, string id, string name)
    {
        if (!view.IsAdmin)
        {
            return ClassSelect(view, id, name);
        }

        // The input finds its suggestions through the id with "-known" added, so both places must
        // build it alike. The list only suggests; what is typed is posted as it stands.
        var html = new Html().Add($"""<input id="{id}" name="{name}" list="{id}-known" required autocomplete="off"><datalist id="{id}-known">""");
        foreach (var c in view.Classes)
        {
            html.Add($"""<option value="{c}">""");
        }

        return html.Add($"</datalist>").ToMarkup();
    }

    private static void Notice(Html body, DashboardView view)
    {
        if (view.Notice.Length > 0)
        {
            body.Add($"""<p class="notice" role="status">{view.Notice}</p>""");
        }
    }

    /// <summary>
    /// Sends its choices with GET, so they end up in the address and can be bookmarked or carried
    /// on by links. The lab is a separate argument because the grid may show one by default that
    /// view.Filters does not hold, and the select must show what is on the page.
    /// </summary>
    private static void Filters(Html body, DashboardView view, string action, IReadOnlyList<string> labs, string? chosenLab)
    {
        body.Add($"""<form class="filters" method="get" action="{action}" role="search" aria-label="Filters"><label for="f-class">Class<select id="f-class" name="class"><option value="">{(view.IsAdmin ? "All classes" : "All my classes")}</option>""");
        foreach (var c in view.Classes)
        {
            body.Add($"""<option{(view.Filters.ClassName == c ? new Markup(" selected") : Markup.Empty)}>{c}</option>""");
        }

        body.Add($"""</select></label><label for="f-lab">Lab<select id="f-lab" name="lab">""");
        // The grid shows exactly one lab, so it gets no choice for all of them.
        if (action != "/dashboard/grid")
        {
            body.Add($"""<option value="">All labs</option>""");
        }

        foreach (var l in labs)
        {
            body.Add($"""<option{(chosenLab == l ? new Markup(" selected") : Markup.Empty)}>{l}</option>""");
        }

        body.Add($"</select></label>");
        body.Add($"""
            <label for="f-from">From<input id="f-from" name="from" type="date" value="{view.Filters.FromText}"></label>
            <label for="f-to">To<input id="f-to" name="to" type="date" value="{view.Filters.ToText}"></label>
            <button type="submit">Show</button></form>
            <p class="noprint"><small>Times are the server's ({TimeZoneInfo.Local.Id}). <a href="/dashboard/export/answers.csv{view.Filters.Query()}" download>Download every answer shown (CSV)</a></small></p>
            """);
    }

    /// <summary>
    /// Wraps a page's content for a signed-in user: navigation, name, role and the sign-out form,
    /// then Document. The argument current must equal one of the paths below to mark that link.
    /// </summary>
    private static Markup Layout(DashboardView view, string title, string current, Markup content)
    {
        var nav = new Html();
        var query = view.Filters.Query();
        nav.Add($"""<nav aria-label="Dashboard"><ul>""");
        foreach (var (href, label) in new[] { ("/dashboard", "Class"), ("/dashboard/grid", "Mastery grid"), ("/dashboard/items", "Questions"), ("/dashboard/manage", "Manage") })
        {
            // Each link carries the current filters, so they survive a change of page. The
            // aria-current attribute has to be Markup: as a plain string its quotes would be
            // encoded and the attribute broken.
            nav.Add($"""<li><a href="{href}{query}"{(href == current ? new Markup(" aria-current=\"page\"") : Markup.Empty)}>{label}</a></li>""");
        }

        nav.Add($"""</ul></nav><span>{DashboardQueries.DisplayName(view.Account)} ({view.Account.Role})</span><form method="post" action="/dashboard/signout">{FormKey(view)}<button type="submit" class="quiet">Sign out</button></form>""");
        return Document(title, nav.ToMarkup(), content);
    }

    /// <summary>
    /// The outer page shared by SignIn and Layout. The navigation and the content must already be
    /// finished Markup, since they go in as HTML, while the title is a plain string and is encoded
    /// here.
    /// </summary>
    private static Markup Document(string title, Markup nav, Markup content) => new Html().Add($"""
        <!doctype html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{title} · Wondertrail classroom</title><link rel="stylesheet" href="/dashboard/assets/dashboard.css"></head>
        <body><header><span class="brand">Wondertrail classroom</span>{nav}</header><main id="main">{content}</main></body></html>
        """).ToMarkup();
}
