/*
 * Checks the fixed layout that SeatLayout.For returns for each own colour: board rotation,
 * decoration angles, and which home and panel belong together. Lists are compared as joined
 * strings, which keeps a whole layout in one data row.
 */
using Korvo.Game.Ludo.Match;

namespace Korvo.Client.Tests.Ludo;

public class SeatLayoutTests
{
    [Theory]
    [InlineData("blue", 0f, "90,0,270,0", "blue,red,green,yellow", "0,1,2,3")]
    [InlineData("red", 90f, "0,270,180,270", "red,green,yellow,blue", "1,2,3,0")]
    [InlineData("green", 180f, "270,180,90,180", "green,yellow,blue,red", "2,3,0,1")]
    [InlineData("yellow", 270f, "180,90,0,90", "yellow,blue,red,green", "3,0,1,2")]
    public void Board_turns_so_the_own_colour_sits_in_panel_one(string own, float rotation, string decor, string panels, string homes)
    {
        var l = SeatLayout.For(own)!;

        Assert.Equal(rotation, l.BoardRotation);
        Assert.Equal(decor, string.Join(",", l.DecorationRotations));
        Assert.Equal(panels, string.Join(",", l.PanelColours));
        Assert.Equal(homes, string.Join(",", l.HomeChildren));
        Assert.Equal(homes, string.Join(",", l.PanelHomes));
        for (var i = 0; i < 4; i++)
        {
            // every decoration keeps the on-screen angle it has with the blue layout
            Assert.Equal(SeatLayout.For("blue")!.DecorationRotations[i], (l.DecorationRotations[i] + rotation) % 360f);
            // the panel a home hides when its seat leaves is the panel that shows that home's colour
            var home = l.HomeChildren[i];
            Assert.Equal(LudoColors.Cycle[home], l.PanelColours[l.HomeProfiles[i]]);
            // Profiles are panel indexes from 0, while home names count from 1.
            Assert.Equal(l.HomeProfiles[i] + 1, l.HomeNames[i]);
        }
    }

    [Fact]
    public void Unknown_colour_has_no_layout()
    {
        Assert.Null(SeatLayout.For("purple"));
        Assert.Null(SeatLayout.For(""));
    }
}
