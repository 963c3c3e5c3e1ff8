using System.Collections;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Timing;

namespace Wondertrail.Platform.Scenes;

/// <summary>
/// A component the engine calls back. All callbacks run on the main thread; an exception thrown by one is logged
/// with its stack and stops only that callback.
/// <para>Order: <see cref="Awake"/> once when the object is first active in a loaded scene (an object that starts
/// hidden wakes when first shown), then <see cref="OnEnable"/>; <see cref="Start"/> before the first
/// <see cref="FixedUpdate"/> or <see cref="Update"/>; <see cref="OnDisable"/> when hidden or disabled;
/// <see cref="OnDestroy"/> at the end of the frame in which it was destroyed. Hidden objects and disabled
/// behaviours get no frame callbacks.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool Registered { get; set; }

    /// <summary>Enabled behaviours on active objects get callbacks. Changing it calls OnEnable or OnDisable at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (Awoken && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Runtime.Lifecycle.Enable(this);
                }
                else
                {
                    Runtime.Lifecycle.Disable(this);
                }
            }
        }
    }

    /// <summary>True when enabled and the object is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Runs once, when the object is first active in a loaded scene.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once, before the first fixed step or frame update the behaviour takes part in.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs once per frame, after fixed steps.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Runs once per fixed step (0.02 s of scaled time), before the physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Runs once per frame after Update, coroutines and delayed calls.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Runs when the behaviour stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs at the end of the frame in which the behaviour or its object was destroyed, if it had woken.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A collider entered a trigger on this object (or this object's collider entered a trigger). Runs after the physics step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A collider stays inside a trigger; called once per physics step.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>A collider left a trigger, or the trigger or collider was hidden while inside.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>This object's body started touching another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>The animator on this object computed its root motion for the frame; the behaviour applies it.</summary>
    protected internal virtual void OnAnimatorMove()
    {
    }

    /// <summary>
    /// Post-processing on a camera's object: draw <paramref name="source"/> into <paramref name="destination"/>.
    /// Called only by a renderer that draws pictures, after the camera rendered.
    /// </summary>
    protected internal virtual void OnRenderImage(RenderImage source, RenderImage destination)
    {
    }

    /// <summary>
    /// False while an image effect sits out (a player setting turned it off): the camera then draws its picture
    /// straight to its target, as if the effect were not there, instead of into an image the effect would only copy.
    /// </summary>
    protected internal virtual bool DrawsImageEffect => true;

    // which behaviour types override OnRenderImage: asked for every camera's components each frame, found once a type
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> RenderImageTypes = new();

    /// <summary>True when this behaviour overrides <see cref="OnRenderImage"/>.</summary>
    internal bool HasRenderImage => RenderImageTypes.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(OnRenderImage), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)?.DeclaringType != typeof(Behaviour));

    /// <summary>Starts a coroutine: it runs now up to its first wait, then once per frame after Update.</summary>
    /// <returns>The coroutine, or null when the object is inactive (an error is logged).</returns>
    public Coroutine? StartCoroutine(IEnumerator routine) => Runtime.Scheduler.Start(this, routine);

    /// <summary>Stops a coroutine started by this behaviour.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every coroutine this behaviour started.</summary>
    public void StopAllCoroutines() => Runtime.Scheduler.StopAll(this);

    /// <summary>Calls the named method of this behaviour (no parameters, any visibility) after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Scheduler.Invoke(this, methodName, seconds, repeat: -1);

    /// <summary>Calls the named method after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatSeconds) =>
        Runtime.Scheduler.Invoke(this, methodName, seconds, repeatSeconds);

    /// <summary>Cancels every pending delayed call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Scheduler.CancelInvoke(this, null);

    /// <summary>Cancels pending delayed calls of the named method.</summary>
    public void CancelInvoke(string methodName) => Runtime.Scheduler.CancelInvoke(this, methodName);

    /// <summary>True while a delayed call of the named method is pending.</summary>
    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsInvoking(this, methodName);
}
