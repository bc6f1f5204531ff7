/*
 * Paints the current ad state and handles presses on it in the same pass, keeping no state of its
 * own: each call reads the services' Screen afresh. Draw puts the banner down first and the card
 * over it, and passes a press straight to the banner or card object it belongs to. Captures
 * answers for a point without painting, and shares BannerRect and Inside with the banner's
 * drawing, so the area that takes the pointer matches the strip on screen.
 */
using System.Numerics;

namespace Gunsight.Platform.Ads;

/// <summary>
/// Draws what the desktop ad stand-ins show (<see cref="AdServices.Screen"/>): the banner strip at the
/// top, and the full-window card with its countdown and its close, skip and sponsor buttons. Added
/// to <see cref="Engine.Overlays"/> by <see cref="AdServices"/>; the program draws it after everything else.
/// </summary>
internal sealed class AdOverlay(AdServices services) : IScreenOverlay
{
    private static readonly Color CardBack = new(0.06f, 0.07f, 0.09f, 0.97f);
    private static readonly Color Panel = new(0.16f, 0.18f, 0.22f, 1f);
    private static readonly Color Accent = new(0.98f, 0.72f, 0.18f, 1f);
    private static readonly Color Ink = new(0.95f, 0.95f, 0.95f, 1f);
    private static readonly Color Dim = new(0.65f, 0.67f, 0.72f, 1f);

    public bool Visible => services.Screen.Card != null || services.Screen.Banner != null;

    /// <summary>
    /// A card claims every point, even outside its frame, because its backdrop fills the window; a
    /// banner alone claims only its own strip.
    /// </summary>
    public bool Captures(Vector2 point, int screenWidth, int screenHeight)
    {
        if (services.Screen.Card != null) return true;
        var banner = services.Screen.Banner;
        return banner != null && Inside(BannerRect(banner, screenWidth, screenHeight), point);
    }

    public void Draw(IOverlayPainter painter)
    {
        int w = painter.ScreenWidth, h = painter.ScreenHeight;
        var screen = services.Screen;
        var card = screen.Card;
        // The banner is still painted under a card but must not react, or a press on the card
        // could also count for the strip beneath it.
        if (screen.Banner is { } banner) DrawBanner(painter, banner, w, h, clickable: card == null);
        if (card != null) DrawCard(painter, card, w, h);
    }

    private static GuiRect BannerRect(AdBanner banner, int w, int h)
    {
        // With a HeightFraction of 0.1, a 1280 × 720 window gives a strip 72 high and 583.2 wide,
        // starting at x = 348.4. At 300 rows the 40-pixel floor replaces 30, and a narrow window
        // caps the width.
        float height = MathF.Max(40f, h * banner.HeightFraction);
        float width = MathF.Min(w, height * 8.1f);
        float y = banner.Position == AdPosition.Top ? 0f : h - height;
        return new GuiRect((w - width) / 2f, y, width, height);
    }

    private static void DrawBanner(IOverlayPainter p, AdBanner banner, int w, int h, bool clickable)
    {
        var r = BannerRect(banner, w, h);
        p.FillRect(r, Panel);
        p.OutlineRect(r, 2f, Accent);
        var tag = new GuiRect(r.X + 6, r.Y + 6, r.Height - 12, r.Height - 12);
        p.FillRect(tag, Accent);
        p.DrawText("AD", tag, tag.Height * 0.45f, CardBack);
        // The 22 is the tag's 6-pixel inset, the 10-pixel gap and a 6-pixel right margin.
        var text = new GuiRect(tag.X + tag.Width + 10, r.Y, r.Width - tag.Width - 22, r.Height);
        p.DrawText("Sponsored  ·  " + banner.AdUnitId, text, r.Height * 0.34f, Ink, TextAnchor.MiddleLeft);
        var pointer = p.Pointer;
        // Press and release must both fall inside, so a drag that starts or ends elsewhere does
        // not count.
        if (clickable && pointer.Released && Inside(r, pointer.Position) && Inside(r, pointer.PressPosition)) banner.Press();
    }

    private static void DrawCard(IOverlayPainter p, AdCard card, int w, int h)
    {
        p.FillRect(new GuiRect(0, 0, w, h), CardBack);
        // Taken from the shorter side, so text and spacing scale with the window: 36 pixels at
        // 1280 × 720.
        float u = MathF.Min(w, h) / 20f; // one layout unit
        var frame = new GuiRect(w * 0.12f, h * 0.12f, w * 0.76f, h * 0.76f);
        p.FillRect(frame, Panel);
        p.OutlineRect(frame, 3f, Accent);

        string kind = card.Kind switch
        {
            AdCardKind.Interstitial => "Advertisement",
            AdCardKind.RewardedAd => "Rewarded advertisement",
            _ => "Video advertisement",
        };
        p.DrawText(kind, new GuiRect(frame.X, frame.Y + u * 0.6f, frame.Width, u * 1.6f), u * 1.1f, Accent);
        p.DrawText(card.Title, new GuiRect(frame.X, frame.Y + u * 2.4f, frame.Width, u), u * 0.6f, Dim);

        // The "creative": a sponsor panel that leaves the game when pressed.
        var creative = new GuiRect(frame.X + u, frame.Y + u * 4f, frame.Width - 2 * u, frame.Height - u * 8.5f);
        if (p.Button(creative, "Visit the sponsor", new Color(0.22f, 0.26f, 0.33f, 1f), Ink, u * 0.9f)) card.Open();

        if (card.Kind != AdCardKind.Interstitial)
        {
            // With 12 of 30 seconds left the bar is 0.6 full; a duration of zero or less counts as
            // full, avoiding the division.
            float share = card.DurationSeconds <= 0 ? 1f : 1f - card.SecondsLeft / card.DurationSeconds;
            var bar = new GuiRect(frame.X + u, frame.Y + frame.Height - u * 3.8f, frame.Width - 2 * u, u * 0.45f);
            p.FillRect(bar, new Color(0.1f, 0.1f, 0.12f, 1f));
            p.FillRect(bar with { Width = bar.Width * Math.Clamp(share, 0f, 1f) }, Accent);
            // Rounding up shows "1 s" until the time has fully run out.
            string left = card.SecondsLeft > 0 ? $"{MathF.Ceiling(card.SecondsLeft):0} s" : "Reward earned";
            p.DrawText(left, new GuiRect(bar.X, bar.Y - u * 1.2f, bar.Width, u), u * 0.7f, Ink, TextAnchor.MiddleLeft);
        }

        var buttonRow = new GuiRect(frame.X + frame.Width - u * 7f, frame.Y + frame.Height - u * 2.6f, u * 6f, u * 1.8f);
        // Both buttons use one rectangle, and the else keeps a press on Skip from also closing the
        // card. With neither flag set, the corner stays empty.
        if (card.CanSkip && p.Button(buttonRow, "Skip", new Color(0.35f, 0.36f, 0.4f, 1f), Ink, u * 0.8f)) card.Skip();
        else if (card.CanClose && p.Button(buttonRow, "Close  X", Accent, CardBack, u * 0.8f)) card.Close();
    }

    private static bool Inside(GuiRect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
