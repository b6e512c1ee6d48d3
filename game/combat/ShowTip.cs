/*
 * Update flips a flag that OnGUI reads to draw the picture.
 */
using Platform;
using Platform.Kit;

namespace Game.Combat;

/// <summary>The help picture, shown and hidden with H.</summary>
public class ShowTip : Behaviour
{
    public Texture? tip;
    public bool show = true;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.H)) show = !show;
    }

    /// <summary>
    /// Offsets count from the bottom right corner: a 1920 by 1080 screen puts the top left at
    /// (1605, 645).
    /// </summary>
    public static Rect TipRect(int screenWidth, int screenHeight) => new(screenWidth - 315, screenHeight - 435, 320, 282);

    protected override void OnGUI()
    {
        if (show) GUI.DrawTexture(TipRect(Screen.width, Screen.height), tip);
    }
}
