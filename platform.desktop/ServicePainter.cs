using System;
using System.Numerics;
using Platform.Services;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws what the local service stand-ins keep as state, on top of the game: banners and native
/// advert views, the full-screen advert with its close button, the privacy dialog and the rating
/// dialog. Their buttons answer this frame's pointer release.
/// </summary>
internal sealed class ServicePainter
{
    private static readonly Raylib_cs.Color Panel = new(24, 24, 28, 235);
    private static readonly Raylib_cs.Color Frame = new(200, 200, 210, 255);
    private static readonly Raylib_cs.Color Ink = new(235, 235, 240, 255);
    private static readonly Raylib_cs.Color ButtonFill = new(70, 90, 140, 255);

    private readonly FontLibrary _fonts;
    private InputSystem? _input;
    private int _height;

    public ServicePainter(FontLibrary fonts) => _fonts = fonts;

    public void Paint(World world, int width, int height)
    {
        if (!world.TryGetFeature<ServiceRegistry>(out var services)) return;
        _input = world.Input;
        _height = height;
        if (services.AdvertisingIfCreated is SimulatedAdvertising ads) PaintAds(ads, width, height);
        if (services.ReviewIfCreated is LocalReview review && review.IsDialogVisible) PaintReview(review, width, height);
    }

    private void PaintAds(SimulatedAdvertising ads, int width, int height)
    {
        foreach (var banner in ads.Banners)
        {
            if (!banner.IsVisible) continue;
            var r = Place(banner.Position, 0, 0, 320, 50, width, height);
            Box(r, "Advertisement", 16);
            if (Clicked(r)) ads.TapBanner(banner);
        }
        foreach (var native in ads.NativeViews)
        {
            if (!native.IsVisible) continue;
            Box(Place(native.Position, native.OffsetX, native.OffsetY, native.Width, native.Height, width, height), "Sponsored", 16);
        }
        if (ads.Showing is { } showing)
        {
            Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 230));
            string title = ReferenceEquals(showing, ads.Rewarded) ? "Rewarded advertisement" : "Advertisement";
            Centred(title, width * 0.5f, height * 0.45f, 36);
            if (Button(new Rectangle(width - 130, 20, 110, 40), "Close")) ads.CloseShowing();
        }
        if (ads.IsPrivacyDialogVisible)
        {
            var r = new Rectangle(width * 0.5f - 260, height * 0.5f - 110, 520, 220);
            Box(r, "", 0);
            Centred("This game shows adverts.", r.X + r.Width * 0.5f, r.Y + 50, 22);
            Centred("Your choice is kept on this device.", r.X + r.Width * 0.5f, r.Y + 85, 18);
            if (Button(new Rectangle(r.X + r.Width * 0.5f - 60, r.Y + r.Height - 65, 120, 42), "OK")) ads.DismissPrivacyDialog();
        }
    }

    private void PaintReview(LocalReview review, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 140));
        var r = new Rectangle(width * 0.5f - 250, height * 0.5f - 120, 500, 240);
        Box(r, "", 0);
        Centred("Enjoying the game?", r.X + r.Width * 0.5f, r.Y + 45, 26);
        Centred("Tap a star to rate it.", r.X + r.Width * 0.5f, r.Y + 80, 18);
        for (int star = 1; star <= 5; star++)
        {
            var b = new Rectangle(r.X + 55 + (star - 1) * 80, r.Y + 110, 70, 50);
            if (Button(b, star + " *")) review.CloseDialog(star);
        }
        if (Button(new Rectangle(r.X + r.Width * 0.5f - 70, r.Y + r.Height - 55, 140, 40), "Not now")) review.CloseDialog(0);
    }

    // Window rectangle (Y down) for an advert of the given size at a screen position plus offset.
    private static Rectangle Place(AdPosition position, int dx, int dy, int w, int h, int width, int height)
    {
        float x = position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => width - w,
            _ => (width - w) * 0.5f,
        };
        float y = position switch
        {
            AdPosition.TopCenter or AdPosition.TopLeft or AdPosition.TopRight => 0,
            AdPosition.Centered => (height - h) * 0.5f,
            _ => height - h,
        };
        return new Rectangle(x + dx, y + dy, w, h);
    }

    private void Box(Rectangle r, string label, float size)
    {
        Raylib.DrawRectangleRec(r, Panel);
        Raylib.DrawRectangleLinesEx(r, 2f, Frame);
        if (label.Length > 0) Centred(label, r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, size);
    }

    private void Centred(string text, float cx, float cy, float size)
    {
        float w = _fonts.MeasureWidth(text, size);
        float h = _fonts.LineHeight(size);
        _fonts.Draw(text, new Vector2(cx - w * 0.5f, cy - h * 0.5f), size, Ink);
    }

    private bool Button(Rectangle r, string label)
    {
        Raylib.DrawRectangleRec(r, ButtonFill);
        Raylib.DrawRectangleLinesEx(r, 1f, Frame);
        Centred(label, r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 18);
        return Clicked(r);
    }

    private bool Clicked(Rectangle r)
    {
        if (_input is null || !_input.GetMouseButtonUp(0)) return false;
        var p = _input.MousePosition;
        float y = _height - p.Y;
        return p.X >= r.X && p.X <= r.X + r.Width && y >= r.Y && y <= r.Y + r.Height;
    }
}
