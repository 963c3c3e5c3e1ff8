using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Tests.Scenes.Data;

// Components that scene files in these tests (and Fixtures/scenes/FormatTour.yaml) name.

public enum Mood
{
    Calm,
    Excited,
}

/// <summary>A named asset served by a resolver the test registers.</summary>
public sealed class SoundClip(string name)
{
    public string Name { get; } = name;
}

/// <summary>A plain data object written as a mapping inside a component.</summary>
public sealed class StepRow
{
    public int Count;
    public string Label = string.Empty;
    public GameObject? Prop;
}

/// <summary>One member of every value kind a scene file can set.</summary>
public sealed class ValueHolder : Behaviour
{
    public int Count;
    public long Big;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Title = "unset";
    public Mood Mood;
    public Vector2 Size;
    public Vector3 Offset;
    public Quaternion Turn;
    public Color Tint;
    public Color TintList;
    public List<string> Words = [];
    public int[] Steps = [];
    public List<GameObject> ObjectList = [];
    public GameObject? Target;
    public Transform? Anchor;
    public ClickTarget? Receiver;
    public Behaviour? AnyBehaviour;
    public SoundClip? Clip;
    public StepRow? Row;
    public List<StepRow> Rows = [];
    public int? Maybe = 7;

    public int Level { get; set; }

    public List<string> Names { get; } = ["old"];
}

/// <summary>A component with events, like a button.</summary>
public sealed class ClickSource : Behaviour
{
    public SceneEvent? OnPress;

    public SceneEvent OnClick { get; } = new();
}

/// <summary>Listener methods with each kind of argument.</summary>
public sealed class ClickTarget : Behaviour
{
    public List<string> Calls { get; } = [];

    public void Ping() => Calls.Add("Ping");

    public void Step(int n) => Calls.Add($"Step {n}");

    public void Say(string text) => Calls.Add($"Say {text}");

    public void Show(bool shown) => Calls.Add($"Show {shown}");

    public void Volume(float v) => Calls.Add($"Volume {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    public void Put(string text) => Calls.Add($"Put string {text}");

    public void Put(int n) => Calls.Add($"Put int {n}");

    public void LoadScene(string name) => Calls.Add($"LoadScene {name}");
}

/// <summary>A component nested in another class, named by its short name or "Outer+Inner".</summary>
public static class Holder
{
    public sealed class NestedPart : Behaviour
    {
    }
}

/// <summary>Shares its short name with a component in another namespace, so only its full name finds it.</summary>
public sealed class Twin : Behaviour
{
}

/// <summary>Not a component: its name is no component name.</summary>
public sealed class NotAComponent
{
}

/// <summary>A component without a constructor without parameters cannot be made by a scene.</summary>
public sealed class NeedsArgument(int value) : Behaviour
{
    public int Value { get; } = value;
}
