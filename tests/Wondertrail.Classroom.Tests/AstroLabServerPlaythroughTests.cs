/*
 * Plays the astrophysics lab in a game runtime against a classroom server in the same process,
 * then checks the answers as the teacher sees them. The accounts are added first, and the game is
 * configured with the server's address. AstroLabPlaythrough drives the play and holds the expected
 * answers, while a separate client signed in as the teacher lists the stored documents.
 */
using System.Net.Http.Json;
using Wondertrail.Contract;
using Wondertrail.Game;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Game.Tests.Playthrough;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Testing;

namespace Wondertrail.Classroom.Tests;

/// <summary>The astrophysics lab played from a fresh data folder against a classroom server on loopback.</summary>
[Collection(GameSignInCollection.Name)]
public sealed class AstroLabServerPlaythroughTests
{
    [Fact]
    public async Task AstroLab_AgainstAClassroomServer_PlaysToTheReward_AndTheTeacherSeesEveryAnswer()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var studentId = await server.AddAccountAsync(AstroLabPlaythrough.Email, AstroLabPlaythrough.Password, studentId: "S-17");
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher);
        using var game = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: runtime =>
        {
            GameSetup.RegisterScripts(runtime);
            GameSetup.Configure(runtime, server.Address);
        });
        var cloud = game.Runtime.GetService<CloudServices>()!;
        try
        {
            AstroLabPlaythrough.Play(game, (what, condition) => AstroLabPlaythrough.WaitFor(game, what, condition));

            AstroLabPlaythrough.AssertLabComplete(game);
            var teacher = await server.ClientForAsync("rowe@school.test", "secret-1");
            IReadOnlyList<DocumentResponse> answers = [];
            // Answers leave the game through an outbox, so the end of play does not mean they have
            // arrived. The wait ends when nothing is pending and at least the expected number is
            // listed.
            AstroLabPlaythrough.WaitFor(game, "the answers at the server", () =>
            {
                // The condition is a synchronous function, so the request is blocked on instead of
                // awaited.
                var list = teacher.GetFromJsonAsync<DocumentListResponse>(ClassroomRoutes.ForCollection("user"), ClassroomJson.Options).GetAwaiter().GetResult()!;
                answers = [.. list.Documents.Where(d => d.Fields.ContainsKey("Question1"))];
                return cloud.Outbox.PendingCount == 0 && answers.Count >= AstroLabPlaythrough.Answers.Length;
            });
            Assert.All(answers, d => Assert.Equal(studentId, d.OwnerId));
            // Puts the documents in the order of the expected answers, so the server's own order
            // does not matter. An unknown question gets index -1 and sorts to the front.
            var ordered = answers.OrderBy(d => Array.FindIndex(AstroLabPlaythrough.Answers, a => a.Question == d.Fields["Question1"].Text)).Select(d => d.Fields).ToList();
            AstroLabPlaythrough.AssertAnswerDocuments(ordered, game.Runtime.Prefs.GetString(PrefKeys.UserID));
        }
        finally
        {
            // Runs before the using declarations let go of the game and then the server, so the
            // cloud services end while both still exist, even after a failed assertion.
            await cloud.DisposeAsync();
        }
    }
}
