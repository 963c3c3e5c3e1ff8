using System.Globalization;
using System.Numerics;
using System.Reflection;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Scenarios;

/// <summary>How a scenario run ended.</summary>
public sealed record ScenarioResult(bool Passed, string Message, int StepsRun)
{
    /// <summary>Exit code for the executable: 0 passed, 1 failed.</summary>
    public int ExitCode => Passed ? 0 : 1;
}

/// <summary>What a step handler can use: the runtime, the captured log, and frame control.</summary>
public sealed class ScenarioContext(GameHost host)
{
    /// <summary>The host running the scenario.</summary>
    public GameHost Host { get; } = host;

    /// <summary>The runtime.</summary>
    public GameRuntime Runtime => Host.Runtime;

    /// <summary>Runs one frame.</summary>
    public void Frame() => Host.RunFrame();

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of unscaled time have passed, paced to the wall clock while the
    /// game waits on outside work (a start-up check, a sign-in), so what a script does next finds that work done as a
    /// player who waited that long would.
    /// </summary>
    public void Wait(float seconds)
    {
        var until = Runtime.Time.UnscaledTime + seconds;
        var paced = Host.RealTime;
        var guard = 0;
        try
        {
            while (Runtime.Time.UnscaledTime < until - 1e-6 && guard++ < 1_000_000)
            {
                Host.RealTime = paced || Runtime.MainThread.AwaitingOutsideWork;
                Frame();
            }
        }
        finally
        {
            Host.RealTime = paced;
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="check"/> answers the empty string; returns null then, or the last failure
    /// once <paramref name="seconds"/> have passed in game time and on the wall clock alike. While the game waits on
    /// outside work (a password check on a worker, a server's answer) frames are paced to the wall clock, so game
    /// time cannot outrun it the way a headless host's unpaced frames would; otherwise they run as fast as they can.
    /// </summary>
    public string? RunUntil(Func<string> check, float seconds)
    {
        var deadline = Runtime.Time.UnscaledTime + seconds;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var paced = Host.RealTime;
        try
        {
            string last;
            while ((last = check()).Length > 0)
            {
                if (Runtime.Time.UnscaledTime >= deadline && wall.Elapsed.TotalSeconds >= seconds)
                {
                    return last;
                }

                Host.RealTime = paced || Runtime.MainThread.AwaitingOutsideWork;
                Frame();
            }

            return null;
        }
        finally
        {
            Host.RealTime = paced;
        }
    }

    /// <summary>An object by absolute path (active or not) or by name among active objects; null when missing.</summary>
    public GameObject? Object(string pathOrName) => pathOrName.StartsWith('/')
        ? Runtime.Scene.FindPath(pathOrName) ?? Runtime.Persistent.FindPath(pathOrName)
        : Runtime.Find(pathOrName);

    /// <summary>An object that must exist, else the step fails.</summary>
    public GameObject Require(ScenarioStep step, string pathOrName) =>
        Object(pathOrName) ?? throw step.Error($"no object '{pathOrName}' in scene '{Runtime.ActiveSceneName}'");
}

/// <summary>Adds step kinds or expectations to the scenario runner (UI clicks, typing, document counts).</summary>
public interface IScenarioExtension
{
    /// <summary>Runs the step if it is of a kind this extension knows; false otherwise.</summary>
    bool TryRun(ScenarioStep step, ScenarioContext context) => false;

    /// <summary>
    /// Checks an expectation key this extension knows (e.g. "documents"); null when the key is not its own,
    /// else the failure text or the empty string when it holds.
    /// </summary>
    string? TryExpect(string key, ScenarioStep step, ScenarioContext context) => null;
}

/// <summary>
/// Runs a <see cref="Scenario"/> against a started host, frame by frame, and reports the first step that failed in
/// words a tester can act on. The same runner serves the executable's <c>--scenario</c> and the tests.
/// </summary>
public sealed class ScenarioRunner(GameHost host)
{
    private static readonly HashSet<string> BuiltInExpectations = ["shown", "hidden", "exists", "text", "equals", "pref", "scene", "log", "contains", "seconds", "active"];

    /// <summary>Extensions consulted for unknown step kinds and expectation keys, in order.</summary>
    public List<IScenarioExtension> Extensions { get; } = [];

    /// <summary>Runs every step; stops at the first failure.</summary>
    public ScenarioResult Run(Scenario scenario)
    {
        var context = new ScenarioContext(host);
        var done = 0;
        try
        {
            if (scenario.StartScene is { } start)
            {
                Load(context, new ScenarioStep("scene", new YamlDotNet.RepresentationModel.YamlScalarNode(start), 1), start);
            }

            foreach (var step in scenario.Steps)
            {
                RunStep(step, context);
                done++;
            }
        }
        catch (ScenarioException ex)
        {
            return new ScenarioResult(false, $"{scenario.Name} failed at {scenario.Source} {ex.Message}", done);
        }
        catch (FormatException ex)
        {
            return new ScenarioResult(false, $"{scenario.Name} failed at {scenario.Source} step {done + 1}: {ex.Message}", done);
        }

        return new ScenarioResult(true, $"{scenario.Name} passed ({done} steps)", done);
    }

    private void RunStep(ScenarioStep step, ScenarioContext context)
    {
        var input = context.Runtime.Input;
        switch (step.Kind)
        {
            case "load":
                Load(context, step, step.Text);
                break;
            case "frames":
                for (var i = int.Parse(step.Text, CultureInfo.InvariantCulture); i > 0; i--)
                {
                    context.Frame();
                }

                break;
            case "wait":
                context.Wait(float.Parse(step.Text, CultureInfo.InvariantCulture));
                break;
            case "press":
                var key = ParseKey(step, step.Text);
                input.Press(key);
                context.Frame();
                input.Release(key);
                context.Frame();
                break;
            case "hold":
                Hold(step, context);
                break;
            case "walk":
                Walk(step, context);
                break;
            case "set":
                SetPref(step, context);
                break;
            case "expect":
                if (Check(step, context) is { Length: > 0 } failure)
                {
                    throw step.Error(failure);
                }

                break;
            case "until":
                var limit = step.GetFloat("seconds", 10f);
                if (context.RunUntil(() => Check(step, context), limit) is { } last)
                {
                    throw step.Error($"{last} (still after {limit.ToString(CultureInfo.InvariantCulture)} s)");
                }

                break;
            default:
                if (!Extensions.Any(e => e.TryRun(step, context)))
                {
                    throw step.Error($"unknown step kind '{step.Kind}'");
                }

                break;
        }
    }

    private static void Load(ScenarioContext context, ScenarioStep step, string scene)
    {
        if (!context.Runtime.Scenes.Contains(scene))
        {
            throw step.Error($"there is no scene named '{scene}'");
        }

        context.Runtime.LoadScene(scene);
        context.Frame();
        context.Frame();
    }

    private static void Hold(ScenarioStep step, ScenarioContext context)
    {
        var seconds = step.GetFloat("seconds", 1f);
        var input = context.Runtime.Input;
        if (step.Get("key") is { } keyName)
        {
            var key = ParseKey(step, keyName);
            input.Press(key);
            context.Wait(seconds);
            input.Release(key);
        }
        else if (step.Get("button") is { } button)
        {
            input.PressButton(button);
            context.Wait(seconds);
            input.ReleaseButton(button);
        }
        else
        {
            var axis = step.Require("axis");
            input.SetAxis(axis, step.GetFloat("value", 1f));
            context.Wait(seconds);
            input.SetAxis(axis, 0f);
        }

        context.Frame();
    }

    private static void Walk(ScenarioStep step, ScenarioContext context)
    {
        var pet = context.Runtime.FindWithTag(step.Get("who") ?? "Player") ?? throw step.Error("no active object tagged 'Player' to walk");
        var target = context.Require(step, step.Require("to"));
        var speed = step.GetFloat("speed", 4f);
        var limit = step.GetFloat("seconds", 30f);
        var deadline = context.Runtime.Time.UnscaledTime + limit;
        var body = pet.GetComponent<Rigidbody>();
        while (true)
        {
            var goal = target.Transform.Position;
            var here = pet.Transform.Position;
            var flat = new Vector3(goal.X - here.X, 0, goal.Z - here.Z);
            if (flat.Length() < 0.25f)
            {
                break;
            }

            if (context.Runtime.Time.UnscaledTime >= deadline)
            {
                throw step.Error($"the pet did not reach '{target.Path}' in {limit.ToString(CultureInfo.InvariantCulture)} s (it is {flat.Length():0.0} m away)");
            }

            var stepLength = Math.Min(flat.Length(), speed * context.Runtime.Time.FixedDeltaTime * 3f);
            var next = here + (Vector3.Normalize(flat) * stepLength);
            pet.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(flat), new Vector3(0, 1, 0));
            if (body is not null)
            {
                body.MovePosition(next);
            }
            else
            {
                pet.Transform.Position = next;
            }

            context.Frame();
        }

        // let the physics step see the pet inside the zone
        context.Frame();
        context.Frame();
    }

    private static void SetPref(ScenarioStep step, ScenarioContext context)
    {
        var prefs = context.Runtime.Prefs;
        var key = step.Require("pref");
        if (step.Get("int") is { } i)
        {
            prefs.SetInt(key, int.Parse(i, CultureInfo.InvariantCulture));
        }
        else if (step.Get("float") is { } f)
        {
            prefs.SetFloat(key, float.Parse(f, CultureInfo.InvariantCulture));
        }
        else
        {
            prefs.SetString(key, step.Require("string"));
        }
    }

    /// <summary>Checks every expectation of a step; returns the first failure, or the empty string.</summary>
    private string Check(ScenarioStep step, ScenarioContext context)
    {
        var rt = context.Runtime;
        if (step.Value is not YamlDotNet.RepresentationModel.YamlMappingNode)
        {
            throw step.Error("expects a mapping such as '{ shown: /Canvas/Panel }'");
        }

        foreach (var key in step.Keys)
        {
            if (BuiltInExpectations.Contains(key))
            {
                continue;
            }

            var result = Extensions.Select(e => e.TryExpect(key, step, context)).FirstOrDefault(r => r is not null)
                ?? throw step.Error($"unknown expectation '{key}'");
            if (result.Length > 0)
            {
                return result;
            }
        }

        if (step.Get("shown") is { } shown && context.Object(shown) is not { ActiveInHierarchy: true })
        {
            return context.Object(shown) is null ? $"expected '{shown}' to be shown, but there is no such object" : $"expected '{shown}' to be shown, but it is hidden";
        }

        if (step.Get("hidden") is { } hidden && context.Object(hidden) is { ActiveInHierarchy: true })
        {
            return $"expected '{hidden}' to be hidden, but it is shown";
        }

        if (step.Get("exists") is { } exists && context.Object(exists) is null)
        {
            return $"expected an object '{exists}'";
        }

        if (step.Get("text") is { } textPath)
        {
            var go = context.Object(textPath);
            if (go is null)
            {
                return $"expected a text at '{textPath}', but there is no such object";
            }

            var actual = TextOf(go);
            if (actual is null)
            {
                return $"'{textPath}' shows no text";
            }

            if (step.Get("equals") is { } want && actual != want)
            {
                return $"expected '{textPath}' to read \"{want}\", but it reads \"{actual}\"";
            }

            if (step.Get("contains") is { } part && !actual.Contains(part, StringComparison.Ordinal))
            {
                return $"expected '{textPath}' to contain \"{part}\", but it reads \"{actual}\"";
            }
        }

        if (step.Get("pref") is { } prefKey)
        {
            var want = step.Require("equals");
            var actual = PrefText(rt, prefKey, want);
            if (actual != want)
            {
                return $"expected preference '{prefKey}' to be {want}, but it is {(rt.Prefs.HasKey(prefKey) ? actual : "not set")}";
            }
        }

        if (step.Get("scene") is { } scene && rt.ActiveSceneName != scene)
        {
            return $"expected scene '{scene}', but the scene is '{rt.ActiveSceneName}'";
        }

        if (step.Get("log") is { } wanted)
        {
            if (context.Host.Capture is not { } capture)
            {
                return $"cannot expect a log line containing \"{wanted}\": the game was started without keeping its log lines";
            }

            if (capture.Contains(wanted))
            {
                return string.Empty;
            }

            var lastLines = string.Join(" | ", capture.Entries.TakeLast(3).Select(e => e.Message));
            return $"expected a log line containing \"{wanted}\"; the last lines were: {lastLines}";
        }

        return string.Empty;
    }

    /// <summary>The text an object shows: a component's public string property named Text.</summary>
    public static string? TextOf(GameObject go)
    {
        if (go.GetComponent<UI.Text>() is { } label)
        {
            return label.Value;
        }

        foreach (var c in go.Components)
        {
            var prop = c.GetType().GetProperty("Text", BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
            if (prop?.PropertyType == typeof(string) && prop.GetValue(c) is string s)
            {
                return s;
            }

            var field = c.GetType().GetField("text", BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
            if (field?.FieldType == typeof(string) && field.GetValue(c) is string f)
            {
                return f;
            }
        }

        return null;
    }

    private static string PrefText(GameRuntime rt, string key, string like)
    {
        if (int.TryParse(like, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return rt.Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
        }

        if (float.TryParse(like, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            var actual = rt.Prefs.GetFloat(key);
            return Math.Abs(actual - f) < 1e-5f ? like : actual.ToString(CultureInfo.InvariantCulture);
        }

        return rt.Prefs.GetString(key);
    }

    private static Key ParseKey(ScenarioStep step, string name)
    {
        if (name.Length == 1 && char.IsDigit(name[0]))
        {
            name = "Digit" + name;
        }

        return Enum.TryParse<Key>(name, ignoreCase: true, out var key) ? key : throw step.Error($"unknown key '{name}'");
    }
}
