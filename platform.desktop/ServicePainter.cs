using System;
using System.Numerics;
using Platform.Services;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws what the local service stand-ins keep as state: banners and native advert views, the
/// full-screen advert with its close button, the privacy dialog and the rating dialog. The advert
/// and the two dialogs are modal, one at a time (the full-screen advert first, then the privacy
/// dialog, then the rating dialog; the others wait): right after the input snapshot the one on
/// screen answers the pointer and takes the whole frame's input, so the game sees none of it. A
/// click on a banner is the banner's alone too. Native views lie under the game's UI, so menus and
/// loading bars stay visible and usable while one shows. Advert views are sized in the advertising
/// service's layout units: the window is <see cref="LayoutUnitsHigh"/> of them high.
/// </summary>
internal sealed class ServicePainter : IFrameHook
{
    /// <summary>The window's height in the advertising service's layout units.</summary>
    public const float LayoutUnitsHigh = 1200f;

    private const int BannerWidth = 320, BannerHeight = 50;

    private static readonly Raylib_cs.Color Panel = new(24, 24, 28, 235);
    private static readonly Raylib_cs.Color Frame = new(200, 200, 210, 255);
    private static readonly Raylib_cs.Color Ink = new(235, 235, 240, 255);
    private static readonly Raylib_cs.Color ButtonFill = new(70, 90, 140, 255);

    internal const string PrivacyTitle = "This game shows adverts.";
    internal const string PrivacyText = "OK closes this notice; it is not shown again on this device.";

    private readonly FontLibrary _fonts;

    public ServicePainter(FontLibrary fonts) => _fonts = fonts;

    /// <summary>What takes the input and is drawn on top, if anything.</summary>
    internal enum Modal
    {
        None,
        Advert,
        Privacy,
        Review,
    }

    internal static Modal Top(World world, out SimulatedAdvertising? ads, out LocalReview? review)
    {
        ads = null;
        review = null;
        if (!world.TryGetFeature<ServiceRegistry>(out var services)) return Modal.None;
        ads = services.AdvertisingIfCreated as SimulatedAdvertising;
        review = services.ReviewIfCreated as LocalReview;
        if (ads?.Showing is not null) return Modal.Advert;
        if (ads is { IsPrivacyDialogVisible: true }) return Modal.Privacy;
        if (review is { IsDialogVisible: true }) return Modal.Review;
        return Modal.None;
    }

    // ---------------------------------------------------------------- layout (window pixels, Y down)

    private static float Unit(int height) => height / LayoutUnitsHigh;

    internal static Rectangle CloseButton(int width) => new(width - 130, 20, 110, 40);

    internal static Rectangle PrivacyBox(int width, int height) => new(width * 0.5f - 260, height * 0.5f - 110, 520, 220);

    internal static Rectangle PrivacyOk(int width, int height)
    {
        var r = PrivacyBox(width, height);
        return new Rectangle(r.X + r.Width * 0.5f - 60, r.Y + r.Height - 65, 120, 42);
    }

    internal static Rectangle ReviewBox(int width, int height) => new(width * 0.5f - 250, height * 0.5f - 120, 500, 240);

    /// <summary>The button of 1 to 5 stars, or "Not now" for 0.</summary>
    internal static Rectangle ReviewButton(int width, int height, int stars)
    {
        var r = ReviewBox(width, height);
        return stars == 0
            ? new Rectangle(r.X + r.Width * 0.5f - 70, r.Y + r.Height - 55, 140, 40)
            : new Rectangle(r.X + 55 + (stars - 1) * 80, r.Y + 110, 70, 50);
    }

    internal static Rectangle BannerRect(IBannerAd banner, int width, int height)
    {
        float u = Unit(height);
        return Place(banner.Position, 0, 0, BannerWidth * u, BannerHeight * u, width, height);
    }

    internal static Rectangle NativeRect(INativeAdView native, int width, int height)
    {
        float u = Unit(height);
        return Place(native.Position, native.OffsetX * u, native.OffsetY * u, native.Width * u, native.Height * u, width, height);
    }

    // Window rectangle (Y down) for an advert of the given size at a screen position plus offset.
    private static Rectangle Place(AdPosition position, float dx, float dy, float w, float h, int width, int height)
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

    // ---------------------------------------------------------------- input (right after the snapshot)

    public void Run(World world, float deltaTime)
    {
        var input = world.Input;
        int width = world.ScreenWidth, height = world.ScreenHeight;
        var modal = Top(world, out var ads, out var review);
        var p = input.MousePosition;
        var pointer = new Vector2(p.X, height - p.Y);
        bool released = input.GetMouseButtonUp(0);
        switch (modal)
        {
            case Modal.Advert:
                if (released && Inside(CloseButton(width), pointer)) ads!.CloseShowing();
                input.Withhold();
                return;
            case Modal.Privacy:
                if (released && Inside(PrivacyOk(width, height), pointer)) ads!.DismissPrivacyDialog();
                input.Withhold();
                return;
            case Modal.Review:
                for (int stars = 0; released && stars <= 5; stars++)
                {
                    if (!Inside(ReviewButton(width, height, stars), pointer)) continue;
                    review!.CloseDialog(stars);
                    break;
                }
                input.Withhold();
                return;
        }
        if (ads is null || !(released || input.GetMouseButtonDown(0))) return;
        foreach (var banner in ads.Banners)
        {
            if (!banner.IsVisible || !Inside(BannerRect(banner, width, height), pointer)) continue;
            if (released) ads.TapBanner(banner);
            input.Withhold();
            return;
        }
    }

    private static bool Inside(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    // ---------------------------------------------------------------- drawing

    /// <summary>What lies under the game's UI: the native advert views.</summary>
    public void PaintUnderUI(World world, int width, int height)
    {
        Top(world, out var ads, out _);
        if (ads is null) return;
        foreach (var native in ads.NativeViews)
        {
            if (native.IsVisible) Box(NativeRect(native, width, height), "Sponsored", 16);
        }
    }

    /// <summary>What lies over the game: banners and the modal on screen.</summary>
    public void Paint(World world, int width, int height)
    {
        var modal = Top(world, out var ads, out _);
        if (ads is not null)
        {
            foreach (var banner in ads.Banners)
            {
                if (banner.IsVisible) Box(BannerRect(banner, width, height), "Advertisement", 16);
            }
        }
        switch (modal)
        {
            case Modal.Advert:
                Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 230));
                string title = ReferenceEquals(ads!.Showing, ads.Rewarded) ? "Rewarded advertisement" : "Advertisement";
                Centred(title, width * 0.5f, height * 0.45f, 36);
                Button(CloseButton(width), "Close");
                break;
            case Modal.Privacy:
            {
                Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 140));
                var r = PrivacyBox(width, height);
                Box(r, "", 0);
                Centred(PrivacyTitle, r.X + r.Width * 0.5f, r.Y + 50, 22);
                Centred(PrivacyText, r.X + r.Width * 0.5f, r.Y + 85, 16);
                Button(PrivacyOk(width, height), "OK");
                break;
            }
            case Modal.Review:
            {
                Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 140));
                var r = ReviewBox(width, height);
                Box(r, "", 0);
                Centred("Enjoying the game?", r.X + r.Width * 0.5f, r.Y + 45, 26);
                Centred("Tap a star to rate it.", r.X + r.Width * 0.5f, r.Y + 80, 18);
                for (int star = 1; star <= 5; star++) Button(ReviewButton(width, height, star), star + " *");
                Button(ReviewButton(width, height, 0), "Not now");
                break;
            }
        }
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

    private void Button(Rectangle r, string label)
    {
        Raylib.DrawRectangleRec(r, ButtonFill);
        Raylib.DrawRectangleLinesEx(r, 1f, Frame);
        Centred(label, r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 18);
    }
}
