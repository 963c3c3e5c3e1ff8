using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Endpoints;

/// <summary>Which classes a signed-in account may read: an admin all, a teacher those they teach, a student none.</summary>
internal static class ClassScope
{
    /// <summary>The classes (null: every class), narrowed to <paramref name="className"/> when given, or the 403 answer.</summary>
    public static async Task<(IReadOnlyCollection<string>? Classes, IResult? Error)> ForReaderAsync(
        Account account, string? className, IClassroomStore store, CancellationToken cancel)
    {
        if (account.Role == Roles.Admin)
        {
            return (className is null ? null : [className], null);
        }

        if (account.Role == Roles.Teacher)
        {
            var taught = await store.ListTeacherClassesAsync(account.Id, cancel);
            if (className is not null && !taught.Contains(className))
            {
                return (null, Http.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "not one of your classes"));
            }

            return (className is null ? taught : [className], null);
        }

        return (null, Http.Error(StatusCodes.Status403Forbidden, ErrorCodes.Forbidden, "students read nothing"));
    }
}
