/*
 * Turns raw window events into calls on scene components. Public methods only queue; the engine's
 * Tick calls Dispatch, which delivers the queue in order, then checks for a long press, and calls
 * EndFrame once behaviours have updated. A pointer event is raycast to an object, and the handler
 * is then sought from that object up through its parents. The press and the targets chosen when it
 * began are shared by the down, move, up and long-press steps, which together decide between
 * click, drag and long press. Keys and text bypass the raycast and go to the focused receiver.
 */
using System.Numerics;

namespace Orvio.Engine;

/// <summary>
/// Input of one frame: the host (or a test) queues raw pointer, key and text events; Tick
/// delivers them through hit testing on the laid-out tree, the topmost object first. Main
/// thread only (the window's events arrive there), asserted in debug builds.
/// </summary>
public sealed class EngineInput
{
    /// <summary>A press that moves further than this (canvas pixels) becomes a drag.</summary>
    public const float DragThreshold = 12f;

    public const double LongPressSeconds = 0.6;

    private readonly GameEngine _engine;
    private readonly List<RawEvent> _queue = new();
    /// <summary>
    /// The batch being delivered. Events queued by a handler land in _queue instead and wait for
    /// the next Tick, so the list being enumerated doesn't change.
    /// </summary>
    private readonly List<RawEvent> _running = new();
    /// <summary>
    /// Set from down to up. The same object is updated and passed to each handler of the press, so
    /// a handler that keeps it sees later positions.
    /// </summary>
    private PointerEventData? _press;
    /// <summary>
    /// These three targets are chosen at the press and kept until release, so a drag or release
    /// still reaches them after the pointer has left their area.
    /// </summary>
    private SceneObject? _downHandler;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private SceneObject? _hovered;
    private bool _longPressFired;
    private bool _backDown;
    private bool _backConsumed;
    private ITextInputReceiver? _focused;

    internal EngineInput(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The back key went down in this frame.</summary>
    public bool BackKeyDown => _backDown;

    /// <summary>True once per frame for the first handler that takes the back-key press.</summary>
    public bool TryConsumeBack()
    {
        if (!_backDown || _backConsumed)
        {
            return false;
        }

        // The first caller in the frame gets true and later ones false, so one press closes one
        // thing only.
        _backConsumed = true;
        return true;
    }

    /// <summary>The field that receives typed text, if any.</summary>
    public ITextInputReceiver? Focused => _focused;

    /// <summary>
    /// Changes when a down, move or up event is delivered, not when it is queued; wheel events
    /// leave it alone.
    /// </summary>
    public Vector2 PointerPosition { get; private set; }

    public bool IsPressed => _press is not null;

    /// <summary>Events wait for the next Tick, or a press is held (a long press and drags are timed by frames).</summary>
    public bool HasQueued
    {
        get
        {
            if (_press is not null)
            {
                return true;
            }

            return _queue.Count > 0;
        }
    }

    public void PointerDown(Vector2 position) => Enqueue(new RawEvent(RawKind.Down, position, 0, default, null));

    public void PointerMove(Vector2 position) => Enqueue(new RawEvent(RawKind.Move, position, 0, default, null));

    public void PointerUp(Vector2 position) => Enqueue(new RawEvent(RawKind.Up, position, 0, default, null));

    public void Wheel(Vector2 position, float delta) => Enqueue(new RawEvent(RawKind.Wheel, position, delta, default, null));

    public void Key(EngineKey key) => Enqueue(new RawEvent(RawKind.Key, default, 0, key, null));

    public void Back() => Key(EngineKey.Back);

    public void TypeText(string text) => Enqueue(new RawEvent(RawKind.Text, default, 0, default, text));

    /// <summary>Gives the keyboard focus to <paramref name="receiver"/> (null: nobody).</summary>
    public void SetFocus(ITextInputReceiver? receiver)
    {
        if (ReferenceEquals(_focused, receiver))
        {
            return;
        }

        var old = _focused;
        // Stored before the callbacks, so a receiver that reads Focused while being told already
        // sees the new state. The old one hears of its loss before the new one hears of its gain.
        _focused = receiver;
        old?.OnFocusChanged(false);
        receiver?.OnFocusChanged(true);
        // The caret appears or goes.
        (old as Component)?.Owner.MarkSubtreeLookChanged();
        (receiver as Component)?.Owner.MarkSubtreeLookChanged();
        _engine.MarkVisualChanged();
    }

    /// <summary>The topmost object under <paramref name="point"/> that takes pointer events.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        var roots = _engine.Roots;
        // Goes backwards because later roots lie on top.
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(roots[i], point);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    internal void Dispatch()
    {
        _running.AddRange(_queue);
        _queue.Clear();

        // A field that was disabled or hidden since the last frame loses focus before delivery, so
        // this frame's keys don't reach it.
        if (_focused is Component { IsActiveAndEnabled: false })
        {
            SetFocus(null);
        }

        foreach (var e in _running)
        {
            // Caught for each event, so a failing handler doesn't cost the events queued behind
            // it.
            try
            {
                Deliver(e);
            }
            catch (Exception exception)
            {
                _engine.Log.Exception(exception);
            }
        }

        _running.Clear();
        // Runs after the events, so a release in this frame has already ended the press and can't
        // count as a long press.
        CheckLongPress();
    }

    internal void EndFrame()
    {
        // Cleared only at the end of Tick, which lets behaviours poll the back key in Update
        // during the frame that delivered it.
        _backDown = false;
        _backConsumed = false;
    }

    private void Enqueue(RawEvent e)
    {
        _engine.MainThread.AssertCurrent();
        _queue.Add(e);
    }

    private void Deliver(RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.Down:
                PointerPosition = e.Position;
                OnDown(e.Position);
                break;
            case RawKind.Move:
                PointerPosition = e.Position;
                OnMove(e.Position);
                break;
            case RawKind.Up:
                PointerPosition = e.Position;
                OnUp(e.Position);
                break;
            case RawKind.Wheel:
                var target = Raycast(e.Position);
                var data = new PointerEventData { Position = e.Position, ScrollDelta = e.Delta, PressedObject = target };
                Execute<IScrollHandler>(target, data, static (h, d) => h.OnScroll(d));
                break;
            // Must stand before the general key case. Back only raises a flag for polling and
            // doesn't go to the focused field.
            case RawKind.Key when e.Key == EngineKey.Back:
                _backDown = true;
                break;
            case RawKind.Key:
                _focused?.OnKey(e.Key);
                break;
            case RawKind.Text:
                _focused?.OnTextInput(e.Text ?? string.Empty);
                break;
        }

        _engine.MarkVisualChanged();
    }

    private void OnDown(Vector2 position)
    {
        var hit = Raycast(position);
        _press = new PointerEventData
        {
            Position = position,
            PressPosition = position,
            PressedObject = hit,
            PressTime = _engine.RealTimeSinceStartup,
        };
        _longPressFired = false;
        _downHandler = Execute<IPointerDownHandler>(hit, _press, static (h, d) => h.OnPointerDown(d));
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        // An IDragHandler anywhere up the chain wins over a nearer object that has only
        // IBeginDragHandler; the latter is used when no IDragHandler is found.
        _dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        var receiver = FindHandler<ITextInputReceiver>(hit);
        // Pressing anything without a text receiver on it or above it takes the focus away.
        SetFocus(receiver is null ? null : FirstOf<ITextInputReceiver>(receiver));
    }

    private void OnMove(Vector2 position)
    {
        UpdateHover(position);
        if (_press is null)
        {
            return;
        }

        _press.Delta = position - _press.Position;
        _press.Position = position;
        // Measured from where the press began, so small moves add up. From (100, 100) to (110,
        // 107) is about 12.2 pixels and starts a drag; exactly 12 does not. Once started, moving
        // back doesn't undo it, and this same move also sends the first OnDrag.
        if (!_press.IsDragging && Vector2.Distance(position, _press.PressPosition) > DragThreshold)
        {
            _press.IsDragging = true;
            Execute<IBeginDragHandler>(_dragTarget, _press, static (h, d) => h.OnBeginDrag(d));
        }

        if (_press.IsDragging)
        {
            Execute<IDragHandler>(_dragTarget, _press, static (h, d) => h.OnDrag(d));
        }
    }

    private void OnUp(Vector2 position)
    {
        var press = _press;
        if (press is null)
        {
            return;
        }

        press.Delta = position - press.Position;
        press.Position = position;
        // Cleared before the handlers run, so IsPressed is already false for them; the local keeps
        // the data they receive.
        _press = null;
        Execute<IPointerUpHandler>(_downHandler, press, static (h, d) => h.OnPointerUp(d));
        if (press.IsDragging)
        {
            Execute<IEndDragHandler>(_dragTarget, press, static (h, d) => h.OnEndDrag(d));
        }
        else if (!_longPressFired && _clickTarget is not null)
        {
            // Handlers are compared, not the objects hit, so sliding from a button's label to its
            // icon still clicks, while releasing over another button does not. A drag or a fired
            // long press gives no click.
            var upTarget = FindHandler<IPointerClickHandler>(Raycast(position));
            if (upTarget == _clickTarget)
            {
                Execute<IPointerClickHandler>(_clickTarget, press, static (h, d) => h.OnPointerClick(d));
            }
        }

        _downHandler = _clickTarget = _dragTarget = null;
    }

    private void CheckLongPress()
    {
        if (_press is null || _press.IsDragging || _longPressFired)
        {
            return;
        }

        // Counted in engine time from the Tick that delivered the press: one delivered at 2.0 s
        // fires in the first Tick from about 2.6 s on, provided the pointer hasn't begun a drag.
        if (_engine.RealTimeSinceStartup - _press.PressTime < LongPressSeconds)
        {
            return;
        }

        var target = FindHandler<ILongPressHandler>(_press.PressedObject);
        if (target is null)
        {
            return;
        }

        // Set only when a handler exists, so holding an object without one still ends in a click.
        // It also stops the long press from repeating each frame.
        _longPressFired = true;
        Execute<ILongPressHandler>(target, _press, static (h, d) => h.OnLongPress(d));
    }

    private void UpdateHover(Vector2 position)
    {
        var hit = Raycast(position);
        var target = FindHandler<IPointerEnterHandler>(hit) ?? FindHandler<IPointerExitHandler>(hit);
        // Moving between children of the same hover handler changes nothing, so no exit and enter
        // pair is sent.
        if (target == _hovered)
        {
            return;
        }

        var data = new PointerEventData { Position = position, PressedObject = hit };
        Execute<IPointerExitHandler>(_hovered, data, static (h, d) => h.OnPointerExit(d));
        _hovered = target;
        Execute<IPointerEnterHandler>(target, data, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>Calls every <typeparamref name="T"/> on the nearest object, from <paramref name="start"/> up, that has one.</summary>
    private SceneObject? Execute<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        // Searched again even for a stored target: if that object has since become inactive,
        // nothing is called, and if it lacks this handler type the nearest parent with one is
        // used.
        var target = FindHandler<T>(start);
        if (target is null || target.IsDestroyed)
        {
            return null;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Checked just before each call, so a component disabled by an earlier handler on the
            // same object is skipped.
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                call(handler, data);
            }
        }

        return target;
    }

    private static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            // An inactive object ends the search instead of passing the event on to its parents.
            if (!node.ActiveInHierarchy)
            {
                return null;
            }

            foreach (var component in node.Components)
            {
                if (component is T && component.IsActiveAndEnabled)
                {
                    return node;
                }
            }
        }

        return null;
    }

    private static T? FirstOf<T>(SceneObject node)
        where T : class
    {
        foreach (var component in node.Components)
        {
            if (component is T match && component.IsActiveAndEnabled)
            {
                return match;
            }
        }

        return null;
    }

    private static SceneObject? RaycastNode(SceneObject node, Vector2 point)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        var rt = node.Rect;
        // A point outside the clip area rules out the whole subtree. The object's own rectangle is
        // tested only further down, so a child that sticks out of its parent can still be hit.
        if (!rt.ClipRect.Contains(point))
        {
            return null;
        }

        var group = node.GetComponent<CanvasGroup>();
        // An enabled group that doesn't block raycasts hides its whole subtree from the pointer,
        // and the search goes on with what lies behind.
        if (group is { Enabled: true, BlocksRaycasts: false })
        {
            return null;
        }

        var children = node.Children;
        // Children come before their parent and the last child first, the topmost being the one
        // that should answer.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], point);
            if (hit is not null)
            {
                return hit;
            }
        }

        foreach (var component in node.Components)
        {
            // Objects without an active raycast-target graphic let the point through, even if they
            // carry handlers; those are reached only from a hit on a descendant.
            if (component is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled && rt.WorldRect.Contains(point))
            {
                return node;
            }
        }

        return null;
    }

    private enum RawKind
    {
        Down,
        Move,
        Up,
        Wheel,
        Key,
        Text,
    }

    /// <summary>
    /// Fields that a kind doesn't use hold defaults: Delta matters for Wheel, Key for Key, Text for
    /// Text, and Position for the pointer kinds and Wheel.
    /// </summary>
    private readonly record struct RawEvent(RawKind Kind, Vector2 Position, float Delta, EngineKey Key, string? Text);
}
