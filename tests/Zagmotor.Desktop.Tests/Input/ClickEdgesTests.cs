using Zagmotor.Desktop.Input;
using Zagmotor.Desktop.Session;

namespace Zagmotor.Desktop.Tests;

public class ClickEdgesTests
{
    /// <summary>
    /// Events between frames (d: press, D: press that may not count, u: release, "|": a frame) and each frame's
    /// edges: "D" went down, "U" went up, "DU" both, "-" none; "h" after them: held.
    /// </summary>
    [Theory]
    [InlineData("du|", "DU")]                  // a quick click: one tap in one frame
    [InlineData("d|u|", "Dh U")]               // a slow click: down, then up
    [InlineData("d||u|", "Dh h U")]            // held over a frame
    [InlineData("dudu||", "DU DU")]            // a double click within one frame: the second waits
    [InlineData("Du|", "-")]                   // a press outside the play area or unfocused: its release is nothing either
    [InlineData("d|ud|u|", "Dh U DU")]        // released and pressed again between frames: the press waits a frame
    public void Presses_and_releases_become_one_edge_of_each_kind_per_frame(string events, string frames)
    {
        var edges = new ClickEdges();
        var got = new List<string>();
        foreach (char c in events)
        {
            switch (c)
            {
                case 'd': edges.Press(true); break;
                case 'D': edges.Press(false); break;
                case 'u': edges.Release(); break;
                case '|':
                    var (down, up, held) = edges.Next();
                    var s = (down ? "D" : "") + (up ? "U" : "") + (held ? "h" : "");
                    got.Add(s.Length == 0 ? "-" : s);
                    break;
            }
        }
        Assert.Equal(frames, string.Join(' ', got));
    }
}
