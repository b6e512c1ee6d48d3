using Desktop.Rendering;

namespace Desktop.Tests;

public class OcclusionPayTests
{
    // Plays frames of one view: each is what its map would hide if drawn (triangles of 1000, sky tiles of 1000); returns
    // the frames that drew the map as a string of 'M' (map) and '.' (none).
    private static string Play(OcclusionPay pay, long city, params (int Triangles, int Sky)[] frames)
    {
        var drawn = new System.Text.StringBuilder();
        foreach (var (tri, sky) in frames)
        {
            bool use = pay.Use(city);
            drawn.Append(use ? 'M' : '.');
            if (use) pay.Measured(tri, 1000, sky, 1000);
        }
        return drawn.ToString();
    }

    private static (int, int)[] Frames(int count, int triangles, int sky) => Enumerable.Repeat((triangles, sky), count).ToArray();

    [Theory]
    [InlineData("hides a third of the street", 330, 0)]
    [InlineData("hides the sky behind the towers, little of the city", 5, 200)]
    [InlineData("just enough triangles", 20, 0)]
    [InlineData("just enough sky", 0, 20)]
    public void A_view_whose_map_hides_enough_draws_it_every_frame(string what, int triangles, int sky)
    {
        _ = what;
        Assert.Equal(new string('M', 60), Play(new OcclusionPay(), 1, Frames(60, triangles, sky)));
    }

    [Fact]
    public void A_view_whose_map_hides_too_little_looks_again_less_often_and_at_once_when_it_pays_or_the_city_changes()
    {
        var pay = new OcclusionPay();
        // Next to nothing hidden (a field of boxes): waits of 8, 16, 32, 32.
        string field = Play(pay, 1, Frames(1 + 8 + 1 + 16 + 1 + 32 + 1 + 32, triangles: 19, sky: 19));
        Assert.Equal("M" + new string('.', 8) + "M" + new string('.', 16) + "M" + new string('.', 32) + "M" + new string('.', 32), field);

        // It hides enough again at its next look: from then on every frame, and a later miss waits the shortest again.
        string street = Play(pay, 1, [(400, 0), (400, 0), (400, 0), .. Frames(10, 0, 0)]);
        Assert.Equal("MMMM" + new string('.', 8) + "M", street);

        // A new scene: the map is drawn in its first frame whatever the old one showed.
        Assert.Equal("M", Play(pay, 2, (0, 0)));
    }
}
