using System.Globalization;
using System.Numerics;
using Platform.Rendering;

namespace Platform.Ads;

/// <summary>Draws the full-screen ad on screen: an interstitial with a close button once its delay is over, or a
/// video with a countdown and a close button (closing a rewarded video early forfeits the reward).</summary>
public sealed class FullScreenAdOverlay : IOverlay
{
    private readonly AdNetwork network;

    // The captions of every second of the ad on screen, made when it opens: the countdown then makes none.
    private AdSession? captionsOf;
    private string[] captions = Array.Empty<string>();
    private string? finishedCaption;

    internal FullScreenAdOverlay(AdNetwork network) => this.network = network;

    public int Order => 1000;
    public bool Visible => network.Showing != null;
    public bool Covers(Vector2 screenPoint, int width, int height) => Visible;

    /// <summary>The close button's rectangle on a screen of this size: in the right margin beside the top of the
    /// creative, clear of the corner where the game keeps its pause button.</summary>
    public static Rect CloseButtonRect(int width, int height)
    {
        float k = Math.Clamp(Ui.Canvas.Fit(width, height), 0.25f, 3f);
        float s = 44f * k;
        return new Rect(width - s - 16f * k, height * 0.16f, s, s);
    }

    /// <summary>The line shown above the ad: what the player waits for.</summary>
    public static string Caption(AdSession s) => Caption(s.Format, s.Rewarded, s.Finished, SecondsLeft(s));

    private static string Caption(AdSessionFormat format, bool rewarded, bool finished, int left)
    {
        string n = left.ToString(CultureInfo.InvariantCulture);
        if (format == AdSessionFormat.Interstitial) return finished ? "Advertisement" : $"You can close this ad in {n} s";
        if (rewarded) return finished ? "Reward earned - you can close the video" : $"Reward in {n} s";
        return finished ? "Thanks for watching" : $"Ad ends in {n} s";
    }

    private static int SecondsLeft(AdSession s) => (int)MathF.Ceiling(s.Remaining - 1e-3f);

    private string CaptionNow(AdSession s)
    {
        if (!ReferenceEquals(s, captionsOf))
        {
            captionsOf = s;
            finishedCaption = null;
            captions = new string[Math.Max(0, SecondsLeft(s)) + 1];
            for (int i = 0; i < captions.Length; i++) captions[i] = Caption(s.Format, s.Rewarded, false, i);
        }
        if (s.Finished) return finishedCaption ??= Caption(s);
        int left = SecondsLeft(s);
        return (uint)left < (uint)captions.Length ? captions[left] : Caption(s);
    }

    public void Draw(IOverlaySurface surface)
    {
        var s = network.Showing;
        if (s == null) return;
        int w = surface.Width, h = surface.Height;
        float k = Math.Clamp(Ui.Canvas.Fit(w, h), 0.25f, 3f);
        surface.FillRect(new Rect(0, 0, w, h), Color.Hex(0x0b0f1a));

        // The creative: a slowly moving gradient of bands, so the player sees the video run.
        var area = new Rect(w * 0.12f, h * 0.16f, w * 0.76f, h * 0.62f);
        const int bands = 12;
        float phase = s.Elapsed * 0.35f;
        for (int i = 0; i < bands; i++)
        {
            float t = (i / (float)bands + phase) % 1f;
            var c = Color.Lerp(Color.Hex(s.Network == SecondaryAdsSdk.NetworkName ? 0x2a9d8fu : 0x3d5a80u), Color.Hex(0xe07a5fu), MathF.Abs(t * 2f - 1f));
            surface.FillRect(new Rect(area.X + area.Width * i / bands, area.Y, area.Width / bands + 1, area.Height), c);
        }
        string title = s.Network == SecondaryAdsSdk.NetworkName ? "Partner Ads" : "Skyline Ads";
        BannerOverlay.DrawCentered(surface, title, new Vector2(area.Center.X, area.Y + area.Height * 0.3f), 54f * k, Color.White);
        BannerOverlay.DrawCentered(surface, s.Rewarded ? "Rewarded test video" : s.Format == AdSessionFormat.Video ? "Test video" : "Test interstitial",
            new Vector2(area.Center.X, area.Y + area.Height * 0.55f), 28f * k, Color.Hex(0xf4f1de));

        surface.DrawText(CaptionNow(s), new Vector2(24f * k, 24f * k), 26f * k, Color.White);
        if (s.Format == AdSessionFormat.Video && s.Length > 0f)
        {
            var bar = new Rect(area.X, area.YMax + 18f * k, area.Width, 8f * k);
            surface.FillRect(bar, Color.Hex(0x30364a));
            surface.FillRect(bar with { Width = bar.Width * (s.Elapsed / s.Length) }, Color.Hex(0xf2cc8f));
        }

        if (!s.CanClose) return;
        var close = CloseButtonRect(w, h);
        bool hover = close.Contains(surface.Pointer);
        surface.FillRect(close, hover ? Color.Hex(0xe07a5f) : Color.Hex(0x30364a));
        BannerOverlay.DrawCentered(surface, "X", new Vector2(close.Center.X, close.Y + close.Height * 0.2f), close.Height * 0.6f, Color.White);
    }

    /// <summary>A tap on the close button closes the ad once it may be closed; taps elsewhere on it do nothing.</summary>
    public void Click(Vector2 screenPoint, int width, int height)
    {
        if (network.Showing is { CanClose: true } && CloseButtonRect(width, height).Contains(screenPoint)) network.Close();
    }
}
