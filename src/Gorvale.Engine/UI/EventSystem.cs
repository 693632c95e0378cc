using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.UI;

/// <summary>
/// Routes the pointer to the interface once per frame, after the host has fed the pointer and before any
/// component runs: hit-tests the topmost raycast target, tracks hover, press and drag, and tells the
/// world's controls whether the interface has the pointer (<see cref="IsPointerOverUI"/>).
/// </summary>
public sealed class EventSystem : IWorldSystem
{
    private readonly List<IPointerTarget> _targets = new();
    private GameObject? _hover;
    private GameObject? _press;
    private Vector2 _lastPosition;

    public SystemPhase Phase => SystemPhase.EarlyUpdate;

    /// <summary>Late in the early phase: input devices and actions are fed first.</summary>
    public int Order => 1000;

    /// <summary>Whether a raycast target of an enabled canvas is under the pointer this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The graphic under the pointer this frame, or null.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>The object that took the current press, or null (also when the press began outside the interface).</summary>
    public GameObject? PressedObject => _press;

    /// <summary>The world's event system, created and added to its systems on first use.</summary>
    public static EventSystem Of(World world)
    {
        var s = world.GetService<EventSystem>();
        if (s == null)
        {
            s = new EventSystem();
            world.SetService(s);
            world.AddSystem(s);
        }
        return s;
    }

    public void Run(World world)
    {
        var pointer = world.GetService<PointerState>();
        // Nothing to hit-test, every frame of a long headless run, before a pointer exists.
        if (pointer == null || !pointer.Present) return;
        var p = pointer.Position;
        var hit = CanvasRegistry.Of(world).Raycast(p);
        HoveredGraphic = hit;
        IsPointerOverUI = hit != null;
        var target = hit != null ? TargetOf(hit.GameObject) : null;
        if (_hover != null && (_hover.IsDestroyed || !_hover.ActiveInHierarchy)) _hover = null;
        if (_press != null && (_press.IsDestroyed || !_press.ActiveInHierarchy)) _press = null;

        if (!ReferenceEquals(target, _hover))
        {
            if (_hover != null) Send(_hover, PointerEvent.Exit, p);
            _hover = target;
            if (target != null) Send(target, PointerEvent.Enter, p);
        }

        if (pointer.WasPressedThisFrame)
        {
            var keyboard = world.GetService<InputSystemText>();
            if (keyboard?.Focused != null && !ReferenceEquals(keyboard.Focused.GameObject, target)) keyboard.Focus(null);
            _press = target;
            if (target != null) Send(target, PointerEvent.Down, p);
        }
        else if (pointer.IsPressed && _press != null && p != _lastPosition)
        {
            Send(_press, PointerEvent.Drag, p);
        }

        if (pointer.WasReleasedThisFrame && _press != null)
        {
            var pressed = _press;
            _press = null;
            Send(pressed, PointerEvent.Up, p);
            if (ReferenceEquals(pressed, target)) Send(pressed, PointerEvent.Click, p);
        }
        _lastPosition = p;
    }

    /// <summary>The nearest object at or above <paramref name="go"/>, up to its canvas, with an enabled pointer target.</summary>
    private static GameObject? TargetOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerTarget && comps[i].IsActiveAndEnabled) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private enum PointerEvent { Enter, Exit, Down, Up, Click, Drag }

    private void Send(GameObject go, PointerEvent e, Vector2 p)
    {
        // Copied first: a handler may add or remove components (a dropdown builds its list on click).
        _targets.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerTarget t && comps[i].IsActiveAndEnabled) _targets.Add(t);
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            try
            {
                switch (e)
                {
                    case PointerEvent.Enter: t.OnPointerEnter(); break;
                    case PointerEvent.Exit: t.OnPointerExit(); break;
                    case PointerEvent.Down: t.OnPointerDown(p); break;
                    case PointerEvent.Up: t.OnPointerUp(p); break;
                    case PointerEvent.Click: t.OnPointerClick(p); break;
                    case PointerEvent.Drag: t.OnDrag(p); break;
                }
            }
            catch (Exception ex) { Diagnostics.Log.Error("Interface event " + e + " on " + go + " failed: " + ex); }
        }
    }
}
