using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// The astrophysics lab played through from a fresh data folder: sign-in, the identity form, a new game, buying the
/// lab, the tutorial and every stage (each question answered wrong, then right) to the reward. Shared by the
/// embedded run here and the run against a classroom server.
/// </summary>
public static class AstroLabPlaythrough
{
    public const string Email = "ada@school.test";
    public const string Password = "s3cret-pass";

    /// <summary>The right answer of every recorded question, with the wrong answer tried before it.</summary>
    public static readonly (string Question, string Right, string Wrong)[] Answers =
    [
        ("Two stars are born in the same nebula. One has two times the Sun's mass. The other has ten times. Which star lives longer?", "The star with two Suns of mass", "The star with ten Suns of mass"),
        ("What does a star fuse in its core to make its light and heat?", "Hydrogen", "Oxygen"),
        ("How many nucleons are in one helium-4 nucleus?", "4 nucleons", "2 nucleons"),
        ("What are the tiny particles with a negative charge that zoom around a nucleus called?", "Electrons", "Protons"),
        ("Which particles in the nucleus have no electric charge?", "Neutrons", "Protons"),
    ];

    /// <summary>Signs in on the "Login" scene, then plays the scenario from the identity form to the reward.</summary>
    public static void Play(Harness game, Action<string, Func<bool>> waitFor)
    {
        var runner = SignInToIdentityForm(game, waitFor, Email, Password);
        var result = runner.Run(Scenario.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Playthrough", "astro-lab.yaml"))));

        Assert.True(result.Passed, result.Message + "\nlog:\n" + string.Join("\n", game.Log.Entries.TakeLast(30).Select(e => e.Message)));
    }

    /// <summary>
    /// Types the e-mail and password on the "Login" scene, says yes when asked to make the account for a new player,
    /// and waits for the identity form; returns the runner to go on with.
    /// </summary>
    public static ScenarioRunner SignInToIdentityForm(Harness game, Action<string, Func<bool>> waitFor, string email, string password)
    {
        game.Runtime.LoadSceneNow("Login");
        game.Frames(1);
        var auth = game.Object("AuthMgr").GetComponent<AuthMgr>()!;
        waitFor("cloud start-up", () => auth.cloudInit);
        var runner = new ScenarioRunner(game.Host);
        GameSetup.AddScenarioExtensions(runner);
        var signIn = runner.Run(Scenario.Parse($$"""
            name: sign-in
            steps:
              - type: { into: Email, text: "{{email}}" }
              - type: { into: Password, text: "{{password}}" }
              - click: SignInButton
            """));
        Assert.True(signIn.Passed, signIn.Message);
        waitFor("the identity form or the new-player question", () => game.Runtime.ActiveSceneName == "Login2" || game.Shown("NewPlayerPanel"));
        if (game.Runtime.ActiveSceneName == "Login")
        {
            Assert.True(runner.Run(Scenario.Parse("name: new player\nsteps:\n  - click: YesButton\n")).Passed);
        }

        waitFor("the identity form", () => game.Runtime.ActiveSceneName == "Login2" && game.Runtime.PendingScene is null);
        game.Frames(2);
        return runner;
    }

    /// <summary>Checks the lab's saved state after the reward: one unicoin and the "Tamer"/"Astro" item complete.</summary>
    public static void AssertLabComplete(Harness game)
    {
        Assert.Equal(1, game.Runtime.Prefs.GetInt(PrefKeys.Coins));
        var tracker = game.Object("Tracker").GetComponent<AchievementTracker>()!;
        Assert.True(tracker.CheckCompleted("Tamer", "Astro"));
        Assert.Equal(30.0, tracker.GetVal("Tamer", "Astro"));
    }

    /// <summary>One document per recorded right answer, in the order answered, each with the identity and the wrong answer tried first.</summary>
    public static void AssertAnswerDocuments(IReadOnlyList<IReadOnlyDictionary<string, DocumentValue>> documents, string userId) =>
        AnswerDocuments.AssertMatch(documents, new(userId, "S-17", "Mr Rowe", "4", "2026", "Hill Primary"), "astro", Answers);

    /// <summary>Runs frames until the condition holds; fails after 20 s with the scene and the last log lines.</summary>
    public static void WaitFor(Harness game, string what, Func<bool> condition) => game.WaitFor(what, condition);
}
