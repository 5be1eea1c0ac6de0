using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The UI of one world (a world feature, created by the first canvas). Right after the input
/// snapshot it lays out the canvases (auto-height texts, vertical layouts, scroll bounds), hit-tests
/// the pointer against screen-space canvases (highest sorting order first, later siblings on top,
/// clipped by scroll viewports), sends press / drag / release / click to the control or handler
/// under it, moves the focus (a press on an input field focuses it, a press elsewhere ends the
/// edit), scrolls the scroll view under the pointer and feeds the keyboard to the focused field.
/// The layout runs again just before drawing.
/// </summary>
public sealed class UISystem : IWorldFeature
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layoutCopy = new();
    private bool _laying;
    private readonly PointerEventData _pointer = new();
    private World? _world;
    private Component? _pressTarget;
    private ScrollRect? _dragScroll;
    private Selectable? _hovered;
    private Vector2 _lastPointer;

    /// <summary>The input field with the keyboard focus, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>True when the pointer is over a screen-space UI element that takes hits.</summary>
    public bool IsPointerOverUI { get; private set; }

    public void Attach(World world)
    {
        _world = world;
        world.AddHook(FramePhase.Input, new Hook(this, handleInput: true), order: 100);
        world.AddHook(FramePhase.Drawing, new Hook(this, handleInput: false), order: -1000);
    }

    private sealed class Hook : IFrameHook
    {
        private readonly UISystem _ui;
        private readonly bool _input;

        public Hook(UISystem ui, bool handleInput)
        {
            _ui = ui;
            _input = handleInput;
        }

        public void Run(World world, float deltaTime)
        {
            _ui.LayoutAll();
            if (_input) _ui.HandleInput(world.Input);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Moves the keyboard focus (ending the previous field's edit).</summary>
    public void SetFocus(InputField? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        var previous = Focused;
        Focused = field;
        if (previous is not null && previous) previous.RaiseEndEdit();
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Runs a layout pass now (tests call it after building UI by hand).</summary>
    public void LayoutAll()
    {
        // A copy, as laying out may add or remove canvases; the outermost pass reuses one kept for it.
        bool nested = _laying;
        var canvases = nested ? new List<Canvas>(_canvases) : _layoutCopy;
        if (!nested) canvases.AddRange(_canvases);
        _laying = true;
        try
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (canvas && canvas.IsActiveAndEnabled && canvas.IsRoot) Layout(canvas.Transform);
            }
        }
        finally
        {
            if (!nested)
            {
                _laying = false;
                _layoutCopy.Clear();
            }
        }
    }

    private static void Layout(Transform node)
    {
        if (!node.GameObject.ActiveInHierarchy) return;
        // Widths flow down and heights up: a stack sizes its children's widths before they lay out (so
        // a text wraps at its final width), and stacks them again once their heights are known.
        foreach (var c in node.GameObject.Components)
        {
            if (c is VerticalLayout { IsActiveAndEnabled: true } layout) layout.Apply();
        }
        foreach (var child in node.Children) Layout(child);
        foreach (var c in node.GameObject.Components)
        {
            if (c is TextLabel { IsActiveAndEnabled: true } label) label.FitHeight();
        }
        foreach (var c in node.GameObject.Components)
        {
            if (c is VerticalLayout { IsActiveAndEnabled: true } layout) layout.Apply();
        }
        foreach (var c in node.GameObject.Components)
        {
            if (c is ScrollRect { IsActiveAndEnabled: true } scroll) scroll.Clamp();
        }
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The top-most graphic that takes hits at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Graphic? best = null;
        int bestOrder = int.MinValue;
        foreach (var canvas in _canvases)
        {
            if (!canvas || !canvas.IsActiveAndEnabled || !canvas.IsRoot || canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            if (best is not null && canvas.SortingOrder < bestOrder) continue;
            Graphic? hit = null;
            HitTree(canvas.Transform, screenPoint, new Rect(-1e9f, -1e9f, 2e9f, 2e9f), _world?.Input.Touch.Visible ?? true, ref hit);
            if (hit is not null && (best is null || canvas.SortingOrder >= bestOrder))
            {
                best = hit;
                bestOrder = canvas.SortingOrder;
            }
        }
        return best;
    }

    private static void HitTree(Transform node, Vector2 point, Rect clip, bool touchVisible, ref Graphic? hit)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        // A hidden touch layer is not there to be pressed.
        if (!touchVisible && (go.GetComponent<TouchButton>() is not null || go.GetComponent<TouchStick>() is not null)) return;
        if (node is RectTransform rt)
        {
            foreach (var c in go.Components)
            {
                if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && clip.Contains(point) && rt.ScreenRect.Contains(point)) hit = g;
            }
            foreach (var c in go.Components)
            {
                if (c is ScrollRect { IsActiveAndEnabled: true } scroll) clip = clip.Intersect(scroll.ViewRect.ScreenRect);
            }
        }
        foreach (var child in node.Children) HitTree(child, point, clip, touchVisible, ref hit);
    }

    // ---------------------------------------------------------------- input

    private void HandleInput(InputSystem input)
    {
        // A modal layer above the UI took this frame: nothing under it is pointed at.
        if (input.IsWithheld)
        {
            IsPointerOverUI = false;
            UpdateHover(null);
            return;
        }
        var position = input.MousePosition;
        var hit = Raycast(position);
        IsPointerOverUI = hit is not null;
        UpdateHover(hit);

        _pointer.Delta = position - _lastPointer;
        _pointer.Position = position;
        _lastPointer = position;

        if (input.GetMouseButtonDown(0))
        {
            _pointer.Button = 0;
            _pointer.PressPosition = position;
            _pressTarget = hit is null ? null : FindPressTarget(hit.GameObject);
            _dragScroll = hit is null ? null : hit.GetComponentInParent<ScrollRect>();
            var field = _pressTarget as InputField ?? hit?.GetComponentInParent<InputField>();
            SetFocus(field is not null && field.IsUsable ? field : null);
            switch (_pressTarget)
            {
                case Selectable s:
                    s._pressed = true;
                    Safe(() => s.PointerDown(_pointer), s);
                    break;
                case IPointerDownHandler h:
                    Safe(() => h.OnPointerDown(_pointer), _pressTarget);
                    break;
            }
        }
        else if (input.GetMouseButton(0) && _pointer.Delta != Vector2.Zero)
        {
            switch (_pressTarget)
            {
                case Slider s when s:
                    Safe(() => s.PointerDrag(_pointer), s);
                    break;
                case IDragHandler h when _pressTarget:
                    Safe(() => h.OnDrag(_pointer), _pressTarget);
                    break;
                default:
                    if (_dragScroll is not null && _dragScroll) _dragScroll.Drag(_pointer.Delta);
                    break;
            }
        }

        if (input.GetMouseButtonUp(0) && _pressTarget is not null)
        {
            var target = _pressTarget;
            _pressTarget = null;
            _dragScroll = null;
            if (target)
            {
                if (target is Selectable s) s._pressed = false;
                if (target is IPointerUpHandler up) Safe(() => up.OnPointerUp(_pointer), target);
                bool over = hit is not null && IsSelfOrAncestor(target.GameObject, hit.GameObject);
                if (over)
                {
                    if (target is Selectable sel && sel.IsUsable) Safe(() => sel.Click(_pointer), sel);
                    if (target is IPointerClickHandler click) Safe(() => click.OnPointerClick(_pointer), target);
                }
            }
        }

        if (input.MouseScrollDelta != Vector2.Zero && hit is not null)
        {
            var scroll = hit.GetComponentInParent<ScrollRect>();
            if (scroll is not null && scroll.IsActiveAndEnabled) scroll.Scroll(input.MouseScrollDelta);
        }

        if (Focused is not null)
        {
            if (!Focused || !Focused.IsUsable) SetFocus(null);
            else if (!Focused.ProcessKeyboard(input)) SetFocus(null);
        }
    }

    private void UpdateHover(Graphic? hit)
    {
        var now = hit is null ? null : hit.GetComponentInParent<Selectable>();
        if (ReferenceEquals(now, _hovered)) return;
        if (_hovered is not null) _hovered._hovered = false;
        _hovered = now;
        if (now is not null) now._hovered = true;
    }

    // The nearest control or pointer handler at or above the hit object.
    private static Component? FindPressTarget(GameObject hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Behaviour { IsActiveAndEnabled: true } and (Selectable or IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler)) return c;
            }
        }
        return null;
    }

    private static bool IsSelfOrAncestor(GameObject ancestor, GameObject node)
    {
        for (Transform? t = node.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, ancestor)) return true;
        }
        return false;
    }

    private static void Safe(Action action, Component context)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }
}
