using System.Text.Json;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Endpoints;

/// <summary>Reading request bodies and writing error answers the same way on every route.</summary>
internal static class Http
{
    public static IResult Error(int status, int code, string message) =>
        Results.Json(new ErrorResponse(code, message), ClassroomJson.Options, statusCode: status);

    public static IResult Json<T>(T value, int status = StatusCodes.Status200OK) =>
        Results.Json(value, ClassroomJson.Options, statusCode: status);

    /// <summary>The body as <typeparamref name="T"/>, or the error answer for a body that is too large or not valid JSON.</summary>
    public static async Task<(T? Body, IResult? Error)> ReadAsync<T>(HttpContext context, int invalidCode)
        where T : class
    {
        try
        {
            var body = await JsonSerializer.DeserializeAsync<T>(context.Request.Body, ClassroomJson.Options, context.RequestAborted);
            return body is null ? (null, Error(StatusCodes.Status400BadRequest, invalidCode, "empty body")) : (body, null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Error(StatusCodes.Status413PayloadTooLarge, ErrorCodes.TooLarge, "request too large"));
        }
        catch (JsonException)
        {
            return (null, Error(StatusCodes.Status400BadRequest, invalidCode, "malformed JSON"));
        }
    }
}
