using Platform.Maths;
using Platform.Rendering;

namespace Platform.Ui;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>A coloured or textured rectangle, optionally filled part-way (bars, cooldowns).</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Texture? Texture { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left or bottom (or the top for radial), 1 from the other side.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>How much is drawn when filled; always kept in 0..1.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Mathf.Clamp01(value) : fill;
    }

    /// <summary>Corner rounding in reference pixels; a look, not a shape.</summary>
    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }

    /// <summary>A named picture the window draws (an icon such as "coin" or "lock").</summary>
    public string? Icon { get; set; }
}
