/*
 * Plays the astrophysics lab from sign-in to the reward, then checks the saved state, the recorded
 * answers and that each answer was taught before its question; the steps and checks themselves
 * live in the shared helpers.
 */
using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

[Collection(Classroom.SignInScreenCollection.Name)]
public sealed class AstroLabPlaythroughTests
{
    [Fact]
    public async Task AstroLab_FromAFreshDataFolder_PlaysFromSignInToTheReward_AndRecordsEveryAnswer()
    {
        using var game = PlaythroughGame.Start();
        var cloud = game.Runtime.GetService<CloudServices>()!;
        try
        {
            AstroLabPlaythrough.Play(game, (what, condition) => WaitFor(game, what, condition));

            AstroLabPlaythrough.AssertLabComplete(game);
            var userId = game.Runtime.Prefs.GetString(PrefKeys.UserID);
            Assert.NotEmpty(userId);
            // Answers pass through an outbox, so this runs frames until it is empty and all five
            // documents are in the local database.
            var answers = AnswerDocuments.WaitFor(game, cloud, AstroLabPlaythrough.Answers.Length);
            AstroLabPlaythrough.AssertAnswerDocuments(answers, userId);
            TaughtFirst.AssertTaughtFirst(game.Runtime.GetService<TextWatch>()!, "astro", AstroLabPlaythrough.Answers);
        }
        finally
        {
            await cloud.DisposeAsync();
        }
    }

    /// <summary>
    /// Internal, because the settings scene test calls it too.
    /// </summary>
    internal static void WaitFor(Harness game, string what, Func<bool> condition) => AstroLabPlaythrough.WaitFor(game, what, condition);
}
