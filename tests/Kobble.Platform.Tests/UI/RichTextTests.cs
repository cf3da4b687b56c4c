using System.Numerics;
using Kobble.Platform.UI;

namespace Kobble.Platform.Tests.UI;

public class RichTextTests
{
    // Headless text: each character is half the font size wide and lines are 1.2 font sizes apart.
    static (UiFixture f, RichText text, List<string> tapped) Setup(string content, float width = 2000, bool wrap = true)
    {
        var f = new UiFixture(1920, 1080);
        var text = f.Box("Terms", 0, 0, width, 400).AddBehaviour<RichText>(t =>
        {
            t.Content = content;
            t.FontSize = 20;
            t.Alignment = TextAnchor.UpperLeft;
            t.Wrap = wrap;
        });
        var tapped = new List<string>();
        text.LinkTapped.AddListener(tapped.Add);
        f.Rt.Step();
        return (f, text, tapped);
    }

    [Fact]
    public void TappingALinkGivesItsNameAndTappingPlainTextGivesNothing()
    {
        var (f, _, tapped) = Setup("Read the <link=privacy>privacy policy</link> and <link=\"terms\">terms</link>.");
        f.Click(100, 5);     // in "privacy policy": "Read the " is 9 characters, 90 units
        f.Click(50, 5);      // "Read"
        f.Click(290, 5);     // "terms" starts after " and " at 280
        f.Click(100, 200);   // below the text
        Assert.Equal(["privacy", "terms"], tapped);
    }

    [Fact]
    public void LinkWrappedOntoTwoLinesCanBeTappedOnEither()
    {
        // 10 characters per line at width 100: "see the" / "privacy" / "policy"
        var (f, text, tapped) = Setup("see the <link=p>privacy policy</link>", width: 100);
        Assert.Equal(new Vector2(70, 72), text.TextSize);
        f.Click(30, 30);     // second line
        f.Click(30, 54);     // third line
        Assert.Equal(["p", "p"], tapped);
    }

    [Theory]
    [InlineData("plain", "plain", new string[0])]
    [InlineData("<link=a>x</link><link='b'>y</link>", "xy", new[] { "a", "b" })]
    [InlineData("open <link=a>to the end", "open to the end", new[] { "a" })]
    [InlineData("1 < 2 and <b>bold</b>", "1 < 2 and <b>bold</b>", new string[0])]
    [InlineData("stray </link> close", "stray  close", new string[0])]
    public void MarkupIsStrippedFromWhatIsDrawn(string content, string drawn, string[] names)
    {
        var (f, text, _) = Setup(content);
        var items = new List<UiDrawItem>();
        f.Ui.CollectDrawList(items);
        Assert.Equal(drawn, string.Concat(items.ConvertAll(i => i.Text)));
        Assert.Equal(names, text.LinkNames);
    }
}
