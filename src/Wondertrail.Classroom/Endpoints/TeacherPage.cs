namespace Wondertrail.Classroom.Endpoints;

/// <summary>The addresses teachers were given before the dashboard: both lead to it.</summary>
internal static class TeacherPage
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/", () => Results.Redirect("/dashboard"));
        app.MapGet("/teacher", () => Results.Redirect("/dashboard"));
    }
}
