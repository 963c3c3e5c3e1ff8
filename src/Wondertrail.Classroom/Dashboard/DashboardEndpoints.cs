/*
 * Maps the addresses under /dashboard to handlers that turn a cookie, a query string and a form
 * into pages, CSV files and changes to student accounts. Data pages, exports and changes start in
 * OpenAsync, which builds a DashboardView from the signed-in account, its classes and the chosen
 * filters, or hands back a refusal that ends the request. ViewAsync gives that view to a renderer;
 * ActAsync first reads the form and checks its key, then runs the change. The change methods find
 * classes and students through OwnClass and StudentAsync, which hold a teacher to their own
 * classes. StartSessionAsync has to set the cookie before OpenAsync lets anyone in.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Wondertrail.Classroom.Admin;
using Wondertrail.Classroom.Endpoints;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>
/// The teacher's dashboard: server-rendered pages under /dashboard. A teacher sees the students of the classes they
/// teach, an admin every student. The sign-in token travels in an HTTP-only, same-site cookie, never in an address;
/// every form that changes something carries a value derived from that token, so another site cannot post it.
/// </summary>
internal static class DashboardEndpoints
{
    /// <summary>
    /// StartSessionAsync writes this cookie, OpenAsync and SignOutAsync read it. Changing the name
    /// signs out every open session, because the old cookie is no longer looked at.
    /// </summary>
    public const string CookieName = "wondertrail_dashboard";

    /// <summary>
    /// Scripts and styles load from this server only and inline ones are blocked, so a view that
    /// needs either must get it from a mapped asset.
    /// </summary>
    private const string Security =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; connect-src 'self'; form-action 'self'; " +
        "frame-ancestors 'none'; base-uri 'none'";

    /// <summary>Largest class list upload.</summary>
    private const long MaxImportBytes = 1024 * 1024;

    /// <summary>
    /// Handlers that change data go through ActAsync, those that show it through ViewAsync or
    /// ExportAsync. A new route that skips these also skips the sign-in, role and form-key checks,
    /// since nothing is attached to the routes themselves.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/dashboard/assets/dashboard.css", (HttpContext c) => Asset(c, DashboardAssets.Css, "text/css"));
        app.MapGet("/dashboard/assets/signin.js", (HttpContext c) => Asset(c, DashboardAssets.SignInScript, "text/javascript"));
        app.MapGet("/dashboard/assets/print.js", (HttpContext c) => Asset(c, DashboardAssets.PrintScript, "text/javascript"));
        app.MapGet("/dashboard/signin", (HttpContext c) => Page(c, DashboardViews.SignIn()));

        // the form is posted only when its script did not run; a post keeps the password out of the address and logs.
        app.MapPost("/dashboard/signin", (HttpContext c) => Page(c, DashboardViews.SignIn("Signing in needs JavaScript: turn it on for this site and try again."), StatusCodes.Status400BadRequest));
        app.MapPost("/dashboard/session", StartSessionAsync);
        // SignOutAsync takes just an HttpContext, so it also fits the RequestDelegate overload,
        // which would ignore the returned IResult and send no redirect. The cast picks the
        // overload that runs the result.
        app.MapPost("/dashboard/signout", (Delegate)SignOutAsync);

        app.MapGet("/dashboard", (HttpContext c, DashboardContext d) => ViewAsync(c, d, DashboardViews.ClassViewAsync));
        app.MapGet("/dashboard/grid", (HttpContext c, DashboardContext d) => ViewAsync(c, d, DashboardViews.GridAsync));
        app.MapGet("/dashboard/items", (HttpContext c, DashboardContext d) => ViewAsync(c, d, DashboardViews.ItemsAsync));
        app.MapGet("/dashboard/manage", (HttpContext c, DashboardContext d) => ViewAsync(c, d, DashboardViews.ManageAsync));
        app.MapGet("/dashboard/students/{id}", (string id, HttpContext c, DashboardContext d) =>
            ViewAsync(c, d, (view, cancel) => DashboardViews.StudentAsync(view, id, cancel)));
        app.MapGet("/dashboard/export/{kind}.csv", (string kind, HttpContext c, DashboardContext d) => ExportAsync(kind, c, d));

        app.MapPost("/dashboard/manage/add", (HttpContext c, DashboardContext d) => ActAsync(c, d, AddStudentAsync));
        app.MapPost("/dashboard/manage/import", (HttpContext c, DashboardContext d) =>
        {
            // The limit can be changed only until reading of the body begins, after which the
            // feature turns read-only. It is therefore set here, before ActAsync reads the form. A
            // larger upload then fails inside ReadFormAsync and ends as the 400 page there. The
            // limit covers the whole request, the other form fields included.
            if (c.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            {
                limit.MaxRequestBodySize = MaxImportBytes;
            }

            return ActAsync(c, d, ImportAsync);
        });
        app.MapPost("/dashboard/manage/cards", (HttpContext c, DashboardContext d) => ActAsync(c, d, CardsAsync));
        app.MapPost("/dashboard/students/{id}/reset", (string id, HttpContext c, DashboardContext d) => ActAsync(c, d, (v, f, x) => ResetAsync(v, f, id, x)));
        app.MapPost("/dashboard/students/{id}/move", (string id, HttpContext c, DashboardContext d) => ActAsync(c, d, (v, f, x) => MoveAsync(v, f, id, x)));
        app.MapPost("/dashboard/students/{id}/remove", (string id, HttpContext c, DashboardContext d) => ActAsync(c, d, (v, f, x) => RemoveAsync(v, f, id, x)));
    }

    /// <summary>The value a form must carry: unguessable without the session's token, which scripts cannot read.</summary>
    public static string FormKey(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("dashboard form|" + token)));

    /// <summary>
    /// "no-cache" lets a browser keep the asset but makes it ask again before each use, so a
    /// changed script or style is not held back by an old copy.
    /// </summary>
    private static IResult Asset(HttpContext context, string text, string type)
    {
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.CacheControl = "no-cache";
        return Results.Content(text, type + "; charset=utf-8");
    }

    /// <summary>A whole page, with the headers every dashboard page carries.</summary>
    public static IResult Page(HttpContext context, Markup page, int status = StatusCodes.Status200OK)
    {
        var headers = context.Response.Headers;
        headers.ContentSecurityPolicy = Security;
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        // Pages can show student names and freshly generated passwords, so browsers and proxies
        // are told to keep no copy.
        headers.CacheControl = "no-store";
        return Results.Content(page.Value, "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>
    /// Turns a token the browser already holds into the dashboard cookie. The checks run from cheap
    /// to costly: content type, body, token, role. The cookie is written only when all four pass,
    /// and the answer is an empty 204, which leaves moving on to the calling script.
    /// </summary>
    private static async Task<IResult> StartSessionAsync(HttpContext context, AccountAccess access)
    {
        // A plain HTML form cannot send this content type, so a form on another site is turned
        // away before the body is read. The prefix match accepts "application/json;
        // charset=utf-8"; a missing content type gives null, which is not true, and is refused
        // too.
        if (context.Request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) != true)
        {
            return Http.Error(StatusCodes.Status415UnsupportedMediaType, ErrorCodes.InvalidRequest, "JSON expected");
        }

        var (body, error) = await Http.ReadAsync<SessionStart>(context, ErrorCodes.InvalidRequest);
        if (error is not null)
        {
            return error;
        }

        var (account, _) = await access.ReadTokenAsync(body!.Token, context.RequestAborted);
        if (account is null)
        {
            return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "Sign in again.");
        }

        // 401 means the token names no account, 403 that it does but with the wrong role, so the
        // caller can tell "sign in again" from "wrong kind of account".
        if (account.Role is not (Roles.Teacher or Roles.Admin))
        {
            return Http.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "The dashboard is for teachers: this is a student account.");
        }

        // No expiry is set, so this is a session cookie. The path keeps it off requests outside
        // /dashboard, and Strict keeps it off requests that come from other sites.
        context.Response.Cookies.Append(CookieName, body.Token!, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/dashboard",
            IsEssential = true,
        });
        return Results.NoContent();
    }

    /// <summary>
    /// Clears the cookie only when the form carries the key derived from it; otherwise the cookie
    /// stays. The browser is sent to the sign-in page in both cases.
    /// </summary>
    private static async Task<IResult> SignOutAsync(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync(context.RequestAborted);
        var token = context.Request.Cookies[CookieName];
        if (token is not null && form["form-key"] == FormKey(token))
        {
            // The path has to equal the one the cookie was set with, or the browser treats it as a
            // different cookie and keeps the old one.
            context.Response.Cookies.Delete(CookieName, new CookieOptions { Path = "/dashboard" });
        }

        return Results.Redirect("/dashboard/signin", false);
    }

    /// <summary>
    /// Opens the view, lets the renderer produce page and status, and adds the page headers. The
    /// renderer runs only with a view that passed OpenAsync, so it need not check the sign-in
    /// again.
    /// </summary>
    private static async Task<IResult> ViewAsync(HttpContext context, DashboardContext dashboard, Func<DashboardView, CancellationToken, Task<(Markup Page, int Status)>> render)
    {
        var (view, refusal) = await OpenAsync(context, dashboard);
        if (refusal is not null)
        {
            return refusal;
        }

        var (page, status) = await render(view!, context.RequestAborted);
        return Page(context, page, status);
    }

    /// <summary>
    /// Runs one change in a fixed order: open the view, read the form, compare its key, then act.
    /// The action must stay last, because nothing after it could undo what it wrote.
    /// </summary>
    private static async Task<IResult> ActAsync(HttpContext context, DashboardContext dashboard, Func<DashboardView, IFormCollection, CancellationToken, Task<(Markup Page, int Status)>> act)
    {
        var (view, refusal) = await OpenAsync(context, dashboard);
        if (refusal is not null)
        {
            return refusal;
        }

        if (!context.Request.HasFormContentType)
        {
            return Page(context, DashboardViews.Problem(view!, "The form did not arrive.", StatusCodes.Status400BadRequest).Page, StatusCodes.Status400BadRequest);
        }

        IFormCollection form;
        try
        {
            // Reading enforces the size limits, so an upload that is too long or malformed
            // surfaces here as an exception and becomes a 400 page. Other exceptions, such as a
            // cancelled request, pass through.
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException)
        {
            return Page(context, DashboardViews.Problem(view!, "The upload is too large or damaged.", StatusCodes.Status400BadRequest).Page, StatusCodes.Status400BadRequest);
        }

        // The expected key is 64 hex digits computed from the current cookie. A missing field
        // reads as an empty string, and unequal lengths compare as false, so it is refused. A page
        // opened before signing in again with another token fails here as well, hence the
        // "expired" wording.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(form["form-key"].ToString()), Encoding.UTF8.GetBytes(view!.FormKey)))
        {
            return Page(context, DashboardViews.Problem(view, "This form has expired: open the page again.", StatusCodes.Status403Forbidden).Page, StatusCodes.Status403Forbidden);
        }

        var (page, status) = await act(view, form, context.RequestAborted);
        return Page(context, page, status);
    }

    /// <summary>
    /// Exactly one half of the result is set: a view when the request may go on, otherwise the
    /// response to send. Callers test the refusal first and may then use the view without a null
    /// check.
    /// </summary>
    private static async Task<(DashboardView? View, IResult? Refusal)> OpenAsync(HttpContext context, DashboardContext dashboard)
    {
        var token = context.Request.Cookies[CookieName];
        var (account, _) = await dashboard.Access.ReadTokenAsync(token, context.RequestAborted);
        if (account is null)
        {
            return (null, Results.Redirect("/dashboard/signin", false));
        }

        if (account.Role is not (Roles.Teacher or Roles.Admin))
        {
            return (null, Page(context, DashboardViews.SignIn("The dashboard is for teachers: this is a student account."), StatusCodes.Status403Forbidden));
        }

        // Runs before any query of the request, so that the numbers include answers committed up
        // to now. Its true or false result is not used: when some answers are held back, the page
        // is still shown with what the table has.
        await dashboard.Queries.CatchUpAsync(context.RequestAborted);
        var admin = account.Role == Roles.Admin;
        // Both branches give one spelling per class. For a teacher listed under "7B" and "7b", the
        // keys are equal and the first spelling is kept.
        var classes = admin
            ? await dashboard.Queries.AllClassesAsync(context.RequestAborted)
            : (await dashboard.Store.ListTeacherClassesAsync(account.Id, context.RequestAborted)).DistinctBy(AnswerFilter.Key).ToList();
        var query = context.Request.Query;
        var view = new DashboardView(dashboard, account, admin, classes, FormKey(token!), DashboardFilters.Read(query, classes), query["notice"].ToString());
        // A class outside the viewer's list stops the request here, for changes as well as pages,
        // since ActAsync opens its view the same way. The view is already built because the
        // problem page needs it.
        if (view.Filters.Problem is { } problem)
        {
            return (null, Page(context, DashboardViews.Problem(view, problem, StatusCodes.Status403Forbidden).Page, StatusCodes.Status403Forbidden));
        }

        return (view, null);
    }

    /// <summary>
    /// Sends the data of a view as a download. The view is opened before the kind is looked at, so
    /// a visitor without a session is redirected even for an unknown kind.
    /// </summary>
    private static async Task<IResult> ExportAsync(string kind, HttpContext context, DashboardContext dashboard)
    {
        var (view, refusal) = await OpenAsync(context, dashboard);
        if (refusal is not null)
        {
            return refusal;
        }

        // The match is case-sensitive: "grid" gives a file, "Grid" falls to null and becomes a
        // 404. Past that check the kind is one of the three names, which is why it can serve as
        // the file name.
        var csv = kind switch
        {
            "grid" => await DashboardCsv.GridAsync(view!, context.RequestAborted),
            "items" => await DashboardCsv.ItemsAsync(view!, context.RequestAborted),
            "answers" => await DashboardCsv.AnswersAsync(view!, context.RequestAborted),
            _ => null,
        };
        if (csv is null)
        {
            return Results.NotFound();
        }

        // The response does not go through Page, so the headers that keep student data out of
        // caches are set here.
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return Results.File(Encoding.UTF8.GetBytes(csv), "text/csv; charset=utf-8", $"{kind}.csv");
    }

    /// <summary>
    /// Creates one student in a class the viewer already has, an admin included. An empty password
    /// field means one is generated; a typed one must pass CheckChosen first.
    /// </summary>
    private static async Task<(Markup, int)> AddStudentAsync(DashboardView view, IFormCollection form, CancellationToken cancel)
    {
        var className = view.OwnClass(form["class"].ToString());
        if (className is null)
        {
            return DashboardViews.Problem(view, "Choose one of your classes.", StatusCodes.Status403Forbidden);
        }

        var chosen = form["password"].ToString();
        if (chosen.Length > 0 && Passwords.CheckChosen(chosen) is { } weak)
        {
            return DashboardViews.Problem(view, "Not added: " + weak + ".", StatusCodes.Status400BadRequest);
        }

        var password = chosen.Length > 0 ? chosen : Passwords.Generate();
        var (account, problem) = await view.Admin().CreateAsync(
            form["email"].ToString(), password, Roles.Student, className, form["student-id"].ToString().Trim(), form["name"].ToString().Trim());
        if (account is null)
        {
            return DashboardViews.Problem(view, "Not added: " + problem + ".", StatusCodes.Status400BadRequest);
        }

        view.Dashboard.Log.LogInformation("dashboard: account {AccountId} added student {StudentId}", view.Account.Id, account.Id);
        // A typed password is passed on as null, so the card carries only a password the teacher
        // has not seen yet.
        return DashboardViews.Cards(view, "Student added", [(account, chosen.Length > 0 ? null : password)], []);
    }

    /// <summary>
    /// Creates students from an uploaded class list and reports both outcomes on one page: cards
    /// for the accounts made, and a reason for each row refused.
    /// </summary>
    private static async Task<(Markup, int)> ImportAsync(DashboardView view, IFormCollection form, CancellationToken cancel)
    {
        var className = view.OwnClass(form["class"].ToString());
        if (className is null)
        {
            return DashboardViews.Problem(view, "Choose one of your classes.", StatusCodes.Status403Forbidden);
        }

        // A missing file field and a file of zero bytes get the same answer.
        if (form.Files.GetFile("roster") is not { Length: > 0 } file)
        {
            return DashboardViews.Problem(view, "Choose a class list file (CSV) to upload.", StatusCodes.Status400BadRequest);
        }

        var made = new List<(Account, string?)>();
        var skipped = new List<string>();
        using var reader = new StreamReader(file.OpenReadStream(), Encoding.UTF8);
        // Rows are handled as they are read. A row without an account is noted with its problem
        // and the loop goes on, so one bad line does not cost the rest of the list.
        await foreach (var row in view.Admin().ImportRowsAsync(reader, className).WithCancellation(cancel))
        {
            if (row.Account is null)
            {
                skipped.Add($"{row.Email}: {row.Problem}");
            }
            else
            {
                made.Add((row.Account, row.GeneratedPassword));
            }
        }

        view.Dashboard.Log.LogInformation("dashboard: account {AccountId} imported {Count} students ({Skipped} rows skipped)", view.Account.Id, made.Count, skipped.Count);
        return DashboardViews.Cards(view, $"Class list imported into {className}", made, skipped);
    }

    /// <summary>
    /// Gives every student of the class a new password and shows them as cards. Printing cards is
    /// thus a change, not a view: passwords are stored as hashes, so an existing one cannot be
    /// printed, and the previous one is replaced.
    /// </summary>
    private static async Task<(Markup, int)> CardsAsync(DashboardView view, IFormCollection form, CancellationToken cancel)
    {
        var className = view.OwnClass(form["class"].ToString());
        if (className is null)
        {
            return DashboardViews.Problem(view, "Choose one of your classes.", StatusCodes.Status403Forbidden);
        }

        var cards = new List<(Account, string?)>();
        // The roster is sorted by name within the class, and the cards keep that order.
        foreach (var student in await view.Dashboard.Queries.RosterAsync([AnswerFilter.Key(className)], cancel))
        {
            var password = Passwords.Generate();
            await view.Dashboard.Store.SetPasswordAsync(student.Id, Passwords.Hash(password), Passwords.NewStamp(), cancel);
            cards.Add((student, password));
        }

        view.Dashboard.Log.LogInformation("dashboard: account {AccountId} printed {Count} login cards", view.Account.Id, cards.Count);
        return DashboardViews.Cards(view, $"Login cards for {className}", cards, []);
    }

    private static async Task<(Markup, int)> ResetAsync(DashboardView view, IFormCollection form, string id, CancellationToken cancel)
    {
        // Null covers an unknown id, an account that is not a student and a student of another
        // teacher's class. All three get the same page, so the answer does not reveal which ids
        // exist.
        var student = await view.StudentAsync(id, cancel);
        if (student is null)
        {
            return DashboardViews.NotYours(view);
        }

        var chosen = form["password"].ToString();
        if (chosen.Length > 0 && Passwords.CheckChosen(chosen) is { } weak)
        {
            return DashboardViews.Problem(view, "Password not changed: " + weak + ".", StatusCodes.Status400BadRequest);
        }

        var password = chosen.Length > 0 ? chosen : Passwords.Generate();
        await view.Dashboard.Store.SetPasswordAsync(student.Id, Passwords.Hash(password), Passwords.NewStamp(), cancel);
        view.Dashboard.Log.LogInformation("dashboard: account {AccountId} reset the password of {StudentId}", view.Account.Id, student.Id);
        return DashboardViews.Cards(view, "New password", [(student, chosen.Length > 0 ? null : password)], []);
    }

    private static async Task<(Markup, int)> MoveAsync(DashboardView view, IFormCollection form, string id, CancellationToken cancel)
    {
        var student = await view.StudentAsync(id, cancel);
        if (student is null)
        {
            return DashboardViews.NotYours(view);
        }

        var requested = form["class"].ToString().Trim();
        // An admin may name a class that does not exist yet, a teacher may not. If "7B" exists,
        // "7b" becomes "7B" for both. If "9C" does not, an admin's "9C" is used as typed, while a
        // teacher gets null and the 403 below. Empty input gives null for both.
        var className = view.IsAdmin && requested.Length > 0 ? view.OwnClass(requested) ?? requested : view.OwnClass(requested);
        if (className is null)
        {
            return DashboardViews.Problem(view, "Choose one of your classes.", StatusCodes.Status403Forbidden);
        }

        await view.Dashboard.Queries.MoveAsync(student.Id, className, cancel);
        view.Dashboard.Log.LogInformation("dashboard: account {AccountId} moved {StudentId} to another class", view.Account.Id, student.Id);
        return DashboardViews.Done(view, $"{DashboardQueries.DisplayName(student)} is now in class {className}.", "/dashboard/manage");
    }

    private static async Task<(Markup, int)> RemoveAsync(DashboardView view, IFormCollection form, string id, CancellationToken cancel)
    {
        var student = await view.StudentAsync(id, cancel);
        if (student is null)
        {
            return DashboardViews.NotYours(view);
        }

        // Deletion cannot be taken back, so the server insists on the ticked box itself and does
        // not rely on the page to require it.
        if (form["confirm"] != "yes")
        {
            return DashboardViews.Problem(view, "Tick the box to confirm that the student and all their answers are to be deleted.", StatusCodes.Status400BadRequest);
        }

        var deleted = await view.Dashboard.Queries.RemoveAsync(student.Id, cancel);
        view.Dashboard.Log.LogInformation("dashboard: account {AccountId} removed student {StudentId} and {Count} documents", view.Account.Id, student.Id, deleted);
        return DashboardViews.Done(
            view,
            $"{DashboardQueries.DisplayName(student)} ({student.Email}) was removed with {(deleted ?? 0).ToString(CultureInfo.InvariantCulture)} answers and records.",
            "/dashboard/manage");
    }

    /// <summary>
    /// The token is nullable because the JSON may leave it out.
    /// </summary>
    private sealed record SessionStart(string? Token);
}

/// <summary>What every dashboard request needs, from the server's services.</summary>
internal sealed class DashboardContext(AccountAccess access, IClassroomStore store, DashboardQueries queries, ILoggerFactory loggers)
{
    public AccountAccess Access => access;

    public IClassroomStore Store => store;

    public DashboardQueries Queries => queries;

    /// <summary>
    /// Created once per context under a fixed category name, so all dashboard actions can be
    /// filtered together in the log.
    /// </summary>
    public ILogger Log { get; } = loggers.CreateLogger("Wondertrail.Classroom.Dashboard");
}

/// <summary>One request's view: who looks, which classes they may see, and the filters chosen.</summary>
internal sealed record DashboardView(
    DashboardContext Dashboard, Account Account, bool IsAdmin, IReadOnlyList<string> Classes, string FormKey, DashboardFilters Filters, string Notice)
{
    /// <summary>The filter over the chosen class, or over every class the viewer may see.</summary>
    public AnswerFilter Filter(string? lab = null) => new(
        Filters.ClassName is { } c ? [AnswerFilter.Key(c)] : IsAdmin ? null : Classes.Select(AnswerFilter.Key).ToList(),
        lab ?? Filters.Lab,
        Filters.From,
        Filters.To);

    /// <summary>The viewer's spelling of a class they may manage, or null.</summary>
    public string? OwnClass(string name) => Classes.FirstOrDefault(c => AnswerFilter.Key(c) == AnswerFilter.Key(name) && name.Trim().Length > 0);

    /// <summary>The student, when they exist and are in one of the viewer's classes (any student for an admin).</summary>
    public async Task<Account?> StudentAsync(string id, CancellationToken cancel)
    {
        // The role test comes before the class test and binds admins too: the id of a teacher or
        // admin account gives null, so reset, move and remove cannot touch one.
        var account = await Dashboard.Store.FindAccountByIdAsync(id, cancel);
        if (account is null || account.Role != Roles.Student)
        {
            return null;
        }

        // OwnClass gives null for a blank class name, so a student without a class can be reached
        // by an admin only.
        return IsAdmin || OwnClass(account.ClassName) is not null ? account : null;
    }

    /// <summary>
    /// The commands are given a writer that discards and a reader that is always at its end, so
    /// results have to come from return values, not from printed text.
    /// </summary>
    public AdminCommands Admin() => new(Dashboard.Store, TextWriter.Null, TextReader.Null);
}

/// <summary>The class, lab and dates chosen on a page; dates are days of the server's time zone.</summary>
internal sealed record DashboardFilters(string? ClassName, string? Lab, string FromText, string ToText, long? From, long? To, string? Problem)
{
    /// <summary>
    /// Reads the filters leniently, except for the class. An unreadable date is dropped as if none
    /// were given, but an unknown class sets Problem, which makes OpenAsync refuse the request;
    /// ignoring it would silently widen the view to all classes.
    /// </summary>
    public static DashboardFilters Read(IQueryCollection query, IReadOnlyList<string> classes)
    {
        var requested = query["class"].ToString().Trim();
        string? className = null;
        string? problem = null;
        if (requested.Length > 0)
        {
            className = classes.FirstOrDefault(c => AnswerFilter.Key(c) == AnswerFilter.Key(requested));
            problem = className is null ? "That is not one of your classes." : null;
        }

        var lab = query["lab"].ToString().Trim();
        var fromText = query["from"].ToString().Trim();
        var toText = query["to"].ToString().Trim();
        var from = Day(fromText, out var fromOk);
        var to = Day(toText, out var toOk);
        // The end day is meant to be included while the upper bound is exclusive, so 24 hours
        // (86,400,000,000 microseconds) are added. The same day in both fields therefore covers
        // that day rather than nothing. Texts that did not parse are emptied, so Query does not
        // carry them on to other pages.
        return new DashboardFilters(
            className,
            lab.Length > 0 ? lab : null,
            fromOk ? fromText : string.Empty,
            toOk ? toText : string.Empty,
            from,
            to is { } end ? end + (long)TimeSpan.FromDays(1).TotalMicroseconds : null,
            problem);
    }

    /// <summary>The query string that keeps these filters (class, lab, dates) on another page.</summary>
    public string Query(string? lab = "") => QueryString.Create(new Dictionary<string, string?>
    {
        ["class"] = ClassName,
        ["lab"] = lab == string.Empty ? Lab : lab,
        ["from"] = FromText.Length > 0 ? FromText : null,
        ["to"] = ToText.Length > 0 ? ToText : null,
    }.Where(p => p.Value is not null)).ToUriComponent();

    /// <summary>Local midnight of a yyyy-MM-dd day, as microseconds since the epoch.</summary>
    private static long? Day(string text, out bool ok)
    {
        // Only the exact form passes: a one-digit month or an empty text gives false and a null
        // bound.
        ok = DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day);
        if (!ok)
        {
            return null;
        }

        // The kind must be Unspecified: DateTimeOffset refuses a UTC time combined with a non-zero
        // offset.
        var local = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        // The offset is looked up for the day itself, not for today, so a winter date read in
        // summer keeps its winter offset.
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // At an offset of +01:00, 1970-01-01 starts one hour before the epoch and gives
        // -3,600,000,000.
        return (long)(new DateTimeOffset(local, offset) - DateTimeOffset.UnixEpoch).TotalMicroseconds;
    }
}

/// <summary>Times as a teacher reads them: the server's time zone, to the minute.</summary>
internal static class LocalTime
{
    /// <summary>
    /// A tick is 100 nanoseconds, so each microsecond is 10 ticks: 60,000,000 becomes 600,000,000
    /// ticks, one minute after the epoch.
    /// </summary>
    public static DateTimeOffset Of(long microseconds) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.UnixEpoch.AddTicks(microseconds * 10), TimeZoneInfo.Local);

    /// <summary>
    /// Seconds are cut off, not rounded. The invariant culture keeps the separators and calendar
    /// the same whatever the server's language.
    /// </summary>
    public static string Format(long microseconds) => Of(microseconds).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// The unwrapped value is a plain long, so this calls the overload above and not itself.
    /// </summary>
    public static string Format(long? microseconds) => microseconds is { } m ? Format(m) : "never";
}
