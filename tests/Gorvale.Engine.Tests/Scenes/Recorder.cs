/*
 * A test component logs the hooks the engine calls on it, so that tests can check which ran and in
 * what order. Lifecycle hooks and the first few updates go through Note into one static journal
 * shared by all instances, while counters, contacts and triggers stay on each instance.
 */
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Tests.Scenes;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public sealed class Recorder : Component, IUpdatable, ILateUpdatable, IFixedUpdatable, ICollisionHandler, ITriggerHandler
{
    /// <summary>
    /// Static, so entries from several recorders interleave in true call order; nothing in this
    /// class clears it between tests.
    /// </summary>
    public static readonly List<string> Journal = new();

    [Setting] public string label { get; set; } = "R";

    /// <summary>Any object, for tests of references.</summary>
    [Setting] public GameObject? target { get; set; }

    public int Updates, FixedUpdates, LateUpdates;
    public readonly List<Collision> Hits = new();
    public readonly List<(string Kind, Microsoft.Xna.Framework.Vector2 Normal, string Other)> Contacts = new();
    public readonly List<string> Triggers = new();

    private void Note(string hook) => Journal.Add(label + "." + hook);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// The counter rises each frame, but only the first two calls are journalled, so a long run
    /// leaves the order of hooks readable.
    /// </summary>
    public void Update() { Updates++; if (Updates <= 2) Note("Update"); }
    public void LateUpdate() { LateUpdates++; if (LateUpdates <= 2) Note("LateUpdate"); }
    public void FixedUpdate() { FixedUpdates++; if (FixedUpdates == 1) Note("FixedUpdate"); }

    public void OnCollisionEnter(Collision c) => Contacts.Add(("enter", c.Normal, c.GameObject.Name));
    public void OnCollisionExit(Collision c) => Contacts.Add(("exit", c.Normal, c.GameObject.Name));
    public void OnTriggerEnter(Collider other) => Triggers.Add("enter " + other.GameObject.Name);
    public void OnTriggerExit(Collider other) => Triggers.Add("exit " + other.GameObject.Name);
}
