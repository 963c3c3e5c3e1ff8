using System.Numerics;
using System.Reflection;
using Wondertrail.Platform.Models;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Animation;

/// <summary>What an animator tells about a state it plays.</summary>
/// <param name="Name">The state's name.</param>
/// <param name="NormalizedTime">Cycles played: 0 at entry, 1 after one cycle, growing past 1 while it loops.</param>
/// <param name="Length">Seconds of one cycle at speed 1.</param>
/// <param name="Speed">The state's current speed.</param>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed)
{
    /// <summary>True when the state has this name.</summary>
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays a model's states: named bool, float, int and trigger parameters decide the transitions of its
/// <see cref="Controller"/>; each frame (after Update and coroutines) the current state's motion poses the
/// <see cref="ModelRenderer"/> on this object or below it, blending over a transition's duration. Root motion:
/// behaviours on this object that override <see cref="Behaviour.OnAnimatorMove"/> receive it (reading
/// <see cref="DeltaPosition"/> and <see cref="DeltaRotation"/>) and apply it themselves; with none,
/// <see cref="ApplyRootMotion"/> moves the object. One layer (index 0). Main thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    // shared by every runtime in the process (tests run several at once on their own threads)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> MoveHookCache = new();
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> types = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private AnimatorState? current;
    private AnimatorState? next;
    private float currentTime;
    private float nextTime;
    private float transitionTime;
    private float transitionDuration;
    private ModelPose? poseA;
    private ModelPose? poseB;

    /// <summary>The controller; setting one resets parameters to their defaults and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            types.Clear();
            current = next = null;
            if (value is null)
            {
                return;
            }

            foreach (var p in value.Parameters)
            {
                values[p.Name] = p.Default;
                types[p.Name] = p.Type;
            }

            Enter(value.DefaultState is { } d ? value.FindState(d) : value.States.FirstOrDefault());
        }
    }

    /// <summary>The name of a controller in content/animators, loaded when the animator wakes if no controller was set.</summary>
    public string ControllerName { get; set; } = string.Empty;

    /// <summary>When true and no behaviour takes the root motion, the animator moves the object by it.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>This frame's root movement in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>This frame's root turn in world space.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The renderer posed (this object's or the first below it), found on first use.</summary>
    public ModelRenderer? Renderer { get; set; }

    /// <summary>The current state's name ("" without a controller).</summary>
    public string CurrentStateName => current?.Name ?? string.Empty;

    /// <summary>The state being played (during a transition, the one being left).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => Info(current, currentTime);

    /// <summary>The state a transition is heading to; a default info when not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) => next is null ? default : Info(next, nextTime);

    /// <summary>True while two states are being blended.</summary>
    public bool IsInTransition(int layer) => next is not null;

    /// <summary>Sets a bool (or trigger) parameter; an unknown name is logged as a warning.</summary>
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);

    /// <summary>A bool parameter's value; false for an unknown name.</summary>
    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0f;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(name, value);

    /// <summary>A float parameter's value; 0 for an unknown name.</summary>
    public float GetFloat(string name) => values.GetValueOrDefault(name);

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(name, value);

    /// <summary>An int parameter's value; 0 for an unknown name.</summary>
    public int GetInteger(string name) => (int)values.GetValueOrDefault(name);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, 1f);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Set(name, 0f);

    /// <summary>Switches to a state at once, without blending; an unknown name is logged as a warning.</summary>
    public void Play(string stateName)
    {
        if (controller?.FindState(stateName) is { } s)
        {
            Enter(s);
        }
        else
        {
            WarnUnknown($"state '{stateName}'");
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (controller is null && ControllerName.Length > 0)
        {
            if (Runtime.Content is null)
            {
                Runtime.Log.Warning($"Animator on '{GameObject.Path}': no content folder to load '{ControllerName}' from");
                return;
            }

            Controller = AnimatorController.Load(Runtime.Content, ControllerName);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime.GetSystem<AnimationSystem>()?.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime.GetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>One frame: transitions, time, pose, root motion. Called by <see cref="AnimationSystem"/>.</summary>
    internal void Evaluate(float dt)
    {
        if (controller is null || current is null)
        {
            return;
        }

        dt *= Speed;
        if (next is not null)
        {
            transitionTime += dt;
            if (transitionTime >= transitionDuration)
            {
                current = next;
                currentTime = nextTime;
                next = null;
            }
        }

        if (next is null)
        {
            TryTransition();
        }

        currentTime += dt * StateSpeed(current);
        if (next is not null)
        {
            nextTime += dt * StateSpeed(next);
        }

        Pose();
        RootMotion(dt);
    }

    private void TryTransition()
    {
        foreach (var t in controller!.Transitions)
        {
            var fromHere = t.From == current!.Name;
            var fromAny = t.From == AnimatorTransition.AnyState && t.To != current.Name;
            if (!(fromHere || fromAny) || !AllHold(t.Conditions))
            {
                continue;
            }

            if (t.ExitTime is { } exit && Info(current, currentTime).NormalizedTime < exit)
            {
                continue;
            }

            foreach (var c in t.Conditions)
            {
                if (types.GetValueOrDefault(c.Parameter) == AnimatorParameterType.Trigger)
                {
                    values[c.Parameter] = 0f;
                }
            }

            var target = controller.FindState(t.To)!;
            if (t.Duration <= 0f)
            {
                Enter(target);
            }
            else
            {
                next = target;
                nextTime = 0f;
                transitionTime = 0f;
                transitionDuration = t.Duration;
            }

            return;
        }
    }

    // Conditions.All(Holds) without a delegate per transition and frame
    private bool AllHold(IReadOnlyList<AnimatorCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var v = values.GetValueOrDefault(c.Parameter);
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => MathF.Round(v) == MathF.Round(c.Threshold),
            _ => MathF.Round(v) != MathF.Round(c.Threshold),
        };
    }

    private void Pose()
    {
        Renderer ??= GameObject.GetComponentInChildren<ModelRenderer>();
        if (Renderer?.Pose is not { } target)
        {
            return;
        }

        if (poseA?.Model != target.Model)
        {
            poseA = new ModelPose(target.Model);
            poseB = new ModelPose(target.Model);
        }

        Motions.Apply(current!.Motion, poseA, PlayTime(current, currentTime));
        if (next is null)
        {
            target.CopyFrom(poseA);
            return;
        }

        Motions.Apply(next.Motion, poseB!, PlayTime(next, nextTime));
        var w = Math.Clamp(transitionTime / transitionDuration, 0f, 1f);
        target.Blend(poseA, poseB!, w * w * (3f - (2f * w)));
    }

    private void RootMotion(float dt)
    {
        var velocity = current!.RootVelocity * StateSpeed(current);
        if (next is not null)
        {
            var w = Math.Clamp(transitionTime / transitionDuration, 0f, 1f);
            velocity = Vector3.Lerp(velocity, next.RootVelocity * StateSpeed(next), w);
        }

        DeltaPosition = Vector3.Transform(velocity * dt, Transform.Rotation);
        DeltaRotation = Quaternion.Identity;
        var handled = false;
        foreach (var c in AnyMoveHook() ? GameObject.Components.ToArray() : [])
        {
            if (c is Behaviour { Awoken: true } b && b != this && b.IsActiveAndEnabled && OverridesMoveHook(b.GetType()))
            {
                handled = true;
                Runtime.Lifecycle.Call(b, nameof(OnAnimatorMove), static x => x.OnAnimatorMove());
            }
        }

        if (!handled && ApplyRootMotion && DeltaPosition != Vector3.Zero)
        {
            Transform.Position += DeltaPosition;
        }
    }

    // most animated objects have no script taking the root motion: then the components are not copied each frame
    private bool AnyMoveHook()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b != this && OverridesMoveHook(b.GetType()))
            {
                return true;
            }
        }

        return false;
    }

    private static bool OverridesMoveHook(Type type) => MoveHookCache.GetOrAdd(type, static t =>
        t.GetMethod(nameof(OnAnimatorMove), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.DeclaringType != typeof(Behaviour));

    private float StateSpeed(AnimatorState s) => s.Speed * (s.SpeedParameter is { } p ? values.GetValueOrDefault(p) : 1f);

    private static float PlayTime(AnimatorState s, float time) => s.Loop || time < s.Length ? time : s.Length;

    private static AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s is null ? default : new AnimatorStateInfo(s.Name, s.Length > 0 ? time / s.Length : 0f, s.Length, s.Speed);

    private void Enter(AnimatorState? s)
    {
        current = s;
        next = null;
        currentTime = 0f;
    }

    private void Set(string name, float value)
    {
        if (!values.ContainsKey(name))
        {
            WarnUnknown($"parameter '{name}'");
            return;
        }

        values[name] = value;
    }

    private void WarnUnknown(string what)
    {
        var where = GameObject.Scene is null ? Name : GameObject.Path;
        if (GameObject.Scene is not null)
        {
            Runtime.Log.Warning($"Animator on '{where}' ({controller?.Name ?? "no controller"}) has no {what}");
        }
    }
}
