/*
 * Turns UI canvases into draw calls in two passes: Paint draws screen-space roots to the current
 * surface, and PaintWorldCanvases draws each world-space root into its own render texture and
 * lists it in Panels. Both set the surface size, origin, time and clip stack, then hand the root
 * to PaintNode, which recurses through the hierarchy and calls a paint method per graphic. Those
 * methods read that shared state, so one pass must end before the other begins. Layout rectangles
 * have Y up and are flipped to Y down just before drawing.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.UI;
using Raylib_cs;
using Image = Platform.UI.Image;

namespace Platform.Desktop;

/// <summary>
/// Paints the screen-space canvases (lowest sorting order first; parents before children, siblings in
/// order): images (sprite, colour block, fill amount), raw images, text labels with their colour runs
/// and alignment, the focused field's caret, the touch-control layer (when shown) with its stick knob.
/// Controls tint their own graphic by state; scroll views clip their content.
/// </summary>
internal sealed class UIPainter : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// The bottom entry is the whole surface, pushed by each pass before PaintNode runs, so a Peek
    /// after a scroll view's Pop still finds a rectangle.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// Keyed by reference, so a canvas that has been destroyed can still be looked up and its
    /// texture unloaded.
    /// </summary>
    private readonly Dictionary<Canvas, RenderTexture2D> _panelTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> _stale = new();
    // The screen-space canvases in painting order, with their place in the object list (kept between frames).
    private readonly List<(Canvas C, int I)> _ordered = new();
    /// <summary>
    /// List.Sort is not stable, so the index breaks ties: sorting orders 5, 0, 5 at indices 0, 1, 2
    /// paint as 1, 0, 2.
    /// </summary>
    private static readonly Comparison<(Canvas C, int I)> s_paintingOrder =
        (a, b) => a.C.SortingOrder != b.C.SortingOrder ? a.C.SortingOrder.CompareTo(b.C.SortingOrder) : a.I.CompareTo(b.I);
    // The surface painted on (the window, or a world-space canvas's texture) and where it starts in canvas pixels.
    private float _width, _height;
    /// <summary>
    /// Zero for the window; for a world-space canvas it is the lower left corner of its area, which
    /// Surface subtracts.
    /// </summary>
    private Vector2 _origin;
    /// <summary>
    /// Unscaled time, read only for the caret's blinking.
    /// </summary>
    private double _time;

    /// <summary>
    /// Both are borrowed: Dispose releases the panel textures and leaves these to their owner.
    /// </summary>
    public UIPainter(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>World-space canvases painted this frame, for the 3D view.</summary>
    public List<WorldPanel> Panels { get; } = new();

    public void Paint(World world, int width, int height)
    {
        _width = width;
        _height = height;
        _origin = Vector2.Zero;
        _time = world.Time.UnscaledSinceStart;
        _canvases.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].ActiveInHierarchy) continue;
            var canvas = objects[i].GetComponent<Canvas>();
            // A nested canvas is skipped here because PaintNode reaches it as a child of its root;
            // adding it too would paint it twice.
            if (canvas is { IsActiveAndEnabled: true, RenderMode: CanvasRenderMode.ScreenSpace } && canvas.IsRoot) _canvases.Add(canvas);
        }
        // Stable: canvases of one order keep their creation order.
        var ordered = _ordered;
        ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++) ordered.Add((_canvases[i], i));
        ordered.Sort(s_paintingOrder);
        bool touchVisible = world.Input.Touch.Visible;
        var focused = world.TryGetFeature<UISystem>(out var ui) ? ui.Focused : null;
        for (int i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i].C;
            _clips.Clear();
            _clips.Push(new Rect(0, 0, width, height));
            // The root's scale factor is passed down unchanged to the whole tree, nested canvases
            // included.
            PaintNode(canvas.Transform, canvas.ScaleFactor, touchVisible, focused);
        }
        ordered.Clear();
    }

    private void PaintNode(Transform node, float scale, bool touchVisible, InputField? focused)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        // Returning here hides the children of a touch control as well. World-space canvases pass
        // true and so skip this test.
        if (!touchVisible && (go.GetComponent<TouchButton>() is not null || go.GetComponent<TouchStick>() is not null)) return;
        // A node with a plain transform has no rectangle and paints nothing itself, but its
        // children are still visited below.
        if (node is RectTransform rt)
        {
            var rect = Surface(rt.ScreenRect);
            var selectable = go.GetComponent<Selectable>();
            var components = go.Components;
            // Graphics on one object paint in component order, so a later component covers an
            // earlier one.
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image { IsActiveAndEnabled: true } image: PaintImage(image, rect, Tint(image.Color, selectable)); break;
                    case RawImage { IsActiveAndEnabled: true } raw: PaintRaw(raw, rect, Tint(raw.Color, selectable)); break;
                    case TextLabel { IsActiveAndEnabled: true } label: PaintText(label, rect, scale, focused); break;
                    case TouchStick { IsActiveAndEnabled: true } stick: PaintStick(stick, rect); break;
                }
            }
            var scroll = go.GetComponent<ScrollRect>();
            if (scroll is { IsActiveAndEnabled: true })
            {
                // Intersecting with the enclosing clip keeps a nested scroll view from showing
                // content outside its outer one. The object's own graphics were painted above,
                // before this clip took effect, so only the children are cut.
                var clip = _clips.Peek().Intersect(Surface(scroll.ViewRect.ScreenRect));
                _clips.Push(clip);
                Scissor(clip);
                foreach (var child in node.Children) PaintNode(child, scale, touchVisible, focused);
                _clips.Pop();
                // The scissor is a single global setting, so the outer clip has to be put back by
                // hand or later siblings would stay cut to this view.
                Scissor(_clips.Peek());
                return;
            }
        }
        foreach (var child in node.Children) PaintNode(child, scale, touchVisible, focused);
    }

    private Rect Surface(Rect r) => new(r.X - _origin.X, r.Y - _origin.Y, r.Width, r.Height);

    private void Scissor(Rect clip)
    {
        // Scissor modes do not nest, so the current one ends first; a clip equal to the whole
        // surface then simply leaves it off.
        Raylib.EndScissorMode();
        var full = new Rect(0, 0, _width, _height);
        if (clip == full) return;
        // Raylib counts the scissor's Y from the top: on a surface 600 high, a clip from Y 100 to
        // 300 starts at 600 - 300 = 300.
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(_height - clip.YMax);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));
    }

    /// <summary>
    /// Multiplies the graphic's own colour, so white pressed becomes 0.75 grey while black stays
    /// black; only the disabled state touches alpha. Text labels are painted without it.
    /// </summary>
    private static Platform.Color Tint(Platform.Color c, Selectable? s)
    {
        if (s is null) return c;
        return s.State switch
        {
            SelectionState.Highlighted => new Platform.Color(c.R * 0.92f, c.G * 0.92f, c.B * 0.92f, c.A),
            SelectionState.Pressed => new Platform.Color(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A),
            SelectionState.Disabled => new Platform.Color(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A * 0.5f),
            _ => c,
        };
    }

    // Window rectangle (Y down) of a screen rectangle (Y up).
    private Rectangle ToWindow(Rect r) => new(r.X, _height - r.YMax, r.Width, r.Height);

    /// <summary>
    /// Paints each world-space canvas into a texture of its own (one texture pixel per canvas pixel,
    /// at most 2048 a side), to be drawn as a flat panel where its transform puts it. Call outside
    /// the window's drawing of the frame's 3D view.
    /// </summary>
    public void PaintWorldCanvases(World world)
    {
        // The list is refilled in place on each call, so whoever holds it sees this frame's panels
        // only once this method has returned.
        Panels.Clear();
        _time = world.Time.UnscaledSinceStart;
        var focused = world.TryGetFeature<UISystem>(out var ui) ? ui.Focused : null;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].ActiveInHierarchy) continue;
            var canvas = objects[i].GetComponent<Canvas>();
            if (canvas is not { IsActiveAndEnabled: true, RenderMode: CanvasRenderMode.WorldSpace } || !canvas.IsRoot) continue;
            var area = canvas.RectTransform.CanvasRect;
            float scale = canvas.ScaleFactor;
            // An area of 400 by 300 at scale 2 asks for 800 by 600 pixels. The lower bound of 1
            // keeps an empty area from requesting a texture without size.
            int w = Math.Clamp((int)MathF.Ceiling(area.Width * scale), 1, 2048), h = Math.Clamp((int)MathF.Ceiling(area.Height * scale), 1, 2048);
            if (!_panelTextures.TryGetValue(canvas, out var target) || target.Texture.Width != w || target.Texture.Height != h)
            {
                // A failed lookup leaves target at its default with Id 0, so only a texture of the
                // wrong size is unloaded here.
                if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                _panelTextures[canvas] = target;
            }
            _width = w;
            _height = h;
            // An area starting at X -200 with scale 1 gives origin -200, so a node at -200 lands
            // on texture column 0.
            _origin = new Vector2(area.X * scale, area.Y * scale);
            Raylib.BeginTextureMode(target);
            // Clearing to full transparency lets the 3D scene show through wherever the canvas
            // paints nothing.
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            _clips.Clear();
            _clips.Push(new Rect(0, 0, w, h));
            PaintNode(canvas.Transform, scale, true, focused);
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
            var t = canvas.Transform;
            // Corners come from the unscaled area, so the scale factor changes the texture's
            // resolution and not the panel's size in the world.
            Panels.Add(new WorldPanel(target.Texture, canvas.GameObject.Layer,
                t.TransformPoint(new Vector3(area.X, area.Y, 0f)), t.TransformPoint(new Vector3(area.XMax, area.Y, 0f)),
                t.TransformPoint(new Vector3(area.XMax, area.YMax, 0f)), t.TransformPoint(new Vector3(area.X, area.YMax, 0f))));
        }
        // Textures of canvases that are gone are let go.
        _stale.Clear();
        foreach (var canvas in _panelTextures.Keys)
        {
            // A canvas that is merely switched off counts too; it gets a new texture when it is
            // painted again. The existence test comes first so that a destroyed canvas is not
            // asked for its state.
            if (!canvas || !canvas.IsActiveAndEnabled) _stale.Add(canvas);
        }
        foreach (var canvas in _stale)
        {
            Raylib.UnloadRenderTexture(_panelTextures[canvas]);
            _panelTextures.Remove(canvas);
        }
    }

    public void Dispose()
    {
        // Unloading calls into the graphics context, so this must run before the window closes.
        foreach (var target in _panelTextures.Values) Raylib.UnloadRenderTexture(target);
        _panelTextures.Clear();
    }

    /// <summary>
    /// Fill shortens source and destination alike, so a sprite is cropped from the right and not
    /// squeezed: at 0.25, a 64 texel sprite on a 200 pixel bar draws 16 texels over 50 pixels.
    /// </summary>
    private void PaintImage(Image image, Rect rect, Platform.Color color)
    {
        float fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;
        var dest = ToWindow(rect with { Width = rect.Width * fill });
        if (image.Sprite is { } sprite)
        {
            var texture = _textures.Get(sprite.Texture);
            if (texture.Id == 0) return;
            var source = new Rectangle(sprite.X, sprite.Y, sprite.Width * fill, sprite.Height);
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color.ToWindow());
        }
        else
        {
            Raylib.DrawRectangleRec(dest, color.ToWindow());
        }
    }

    private void PaintRaw(RawImage raw, Rect rect, Platform.Color color)
    {
        var dest = ToWindow(rect);
        if (raw.Texture is not { } t)
        {
            Raylib.DrawRectangleRec(dest, color.ToWindow());
            return;
        }
        var texture = _textures.Get(t);
        if (texture.Id == 0) return;
        var uv = raw.UvRect;
        // UvRect has Y up while the source rectangle counts from the top: the upper half, Y 0.5
        // and height 0.5, gives (1 - 0.5 - 0.5) * height = 0.
        var source = new Rectangle(uv.X * t.Width, (1f - uv.Y - uv.Height) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color.ToWindow());
    }

    private void PaintText(TextLabel label, Rect rect, float scale, InputField? focused)
    {
        var measurer = World.Current.TextMeasurer;
        var lines = new Walk<TextLine>(label.Lines);
        float lineHeight = measurer.LineHeight(label.FontSize) * scale;
        float total = lines.Count * lineHeight;
        int align = (int)label.Alignment;
        // Alignment values run row by row, three to a row: 5 gives column 2 (right) and row 1
        // (middle).
        int column = align % 3, row = align / 3;
        // Row 0 is the upper edge; screen Y grows upwards.
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + total) * 0.5f,
            _ => rect.Y + total,
        };
        float pixelSize = label.FontSize * scale;
        float y = _height - top;
        float caretX = rect.X, caretY = y;
        foreach (var line in lines)
        {
            if (y + lineHeight < 0f || y > _height)
            {
                // Off the window: a very long text costs its layout once, not a draw call per line each frame.
                caretX = rect.X;
                caretY = y;
                y += lineHeight;
                continue;
            }
            float width = line.Width * scale;
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.XMax - width,
            };
            foreach (var run in new Walk<TextRun>(line.Runs))
            {
                _fonts.Draw(run.Text, new Vector2(x, y), pixelSize, run.Color.ToWindow());
                x += measurer.MeasureWidth(run.Text, label.FontSize) * scale;
            }
            caretX = x;
            caretY = y;
            y += lineHeight;
        }
        if (focused is not null && ReferenceEquals(focused.TextComponent, label) && (long)(_time * 2) % 2 == 0)
        {
            if (lines.Count == 0) caretX = rect.X;
            Raylib.DrawRectangleRec(new Rectangle(caretX + 1f, caretY + lineHeight * 0.1f, Math.Max(1f, scale * 1.5f), lineHeight * 0.8f), label.Color.ToWindow());
        }
    }

    /// <summary>A read-only list walked by index: a foreach over the interface itself would box an enumerator every frame.</summary>
    private readonly struct Walk<T>
    {
        private readonly IReadOnlyList<T> _list;

        public Walk(IReadOnlyList<T> list) => _list = list;

        public int Count => _list.Count;

        public Enumerator GetEnumerator() => new(_list);

        public struct Enumerator
        {
            private readonly IReadOnlyList<T> _list;
            private int _index;

            public Enumerator(IReadOnlyList<T> list)
            {
                _list = list;
                _index = -1;
            }

            public readonly T Current => _list[_index];

            public bool MoveNext() => ++_index < _list.Count;
        }
    }

    private void PaintStick(TouchStick stick, Rect rect)
    {
        var centre = new Vector2(rect.Center.X, _height - rect.Center.Y);
        float radius = Math.Min(rect.Width, rect.Height) * 0.5f;
        Raylib.DrawCircleLinesV(centre, radius, new Raylib_cs.Color(255, 255, 255, 140));
        var knob = centre + new Vector2(stick.Value.X, -stick.Value.Y) * radius * 0.6f;
        Raylib.DrawCircleV(knob, radius * 0.35f, new Raylib_cs.Color(255, 255, 255, 170));
    }
}

/// <summary>A world-space canvas painted into a texture, with its corners in the world (bottom left, bottom right, top right, top left).</summary>
internal readonly record struct WorldPanel(Raylib_cs.Texture2D Texture, int Layer, Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Vector3 TopLeft);
