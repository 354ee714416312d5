/*
 * Checks rich text from markup to clicks: how tags split a label into styled runs, where those
 * runs are placed, and which run a tap lands on. Drawn results are read from the text commands of
 * the draw list after a step, while RichText.Strip and RichText.Parse are called directly, without
 * a scene. Link and button clicks go through the simulated input, which takes effect as the host
 * steps.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

[Collection("engine")]
public class RichTextTests
{
    [Fact]
    public void Nested_tags_style_the_name_and_leave_the_rest_plain()
    {
        using var f = new UiFixture();
        var t = Ui.Text("Chat", f.Root, "<color=blue><size=42><b>nick</size></b></color>: hi", 20, Color.black, TextAnchor.UpperLeft);
        t.rectTransform.sizeDelta = new Vector2(800, 200);
        f.Host.Step();

        // Each styled run is its own Text command, so the filter yields one entry per run, in
        // reading order.
        var runs = Presentation.Current.DrawList.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Text).ToArray();
        Assert.Equal(new[] { "nick", ": hi" }, runs.Select(r => r.text));
        var nick = runs[0];
        var rest = runs[1];
        Assert.Equal((Color32)Color.blue, nick.color);
        Assert.Equal(FontStyle.Bold, nick.fontStyle);
        // The canvas draws at half size here, so 42 units become 21 pixels.
        Assert.Equal(42 * f.Canvas.scaleFactor, nick.fontSize, 3);
        Assert.Equal((Color32)Color.black, rest.color);
        Assert.Equal(FontStyle.Normal, rest.fontStyle);
        Assert.Equal(20 * f.Canvas.scaleFactor, rest.fontSize, 3);
        // ": hi" follows the bold name on the same line, bottoms aligned
        Assert.Equal(nick.position.X + 4 * 42 * 0.55f * f.Canvas.scaleFactor, rest.position.X, 2);
        // Y grows upwards and a line is 1.2 times the font size, so the smaller run's position
        // lies 22 * 1.2 * 0.5 = 13.2 pixels lower.
        Assert.Equal(nick.position.Y - (42 - 20) * 1.2f * f.Canvas.scaleFactor, rest.position.Y, 2);
    }

    /// <summary>
    /// A tag that is not understood stays whole, as both u tags do. With a bad size value just the
    /// opening tag stays, and its closing tag is still removed. A lone angle bracket is plain text.
    /// </summary>
    [Theory]
    [InlineData("a <u>b</u>", "a <u>b</u>")]
    [InlineData("<size=abc>x</size>", "<size=abc>x")]
    [InlineData("1 < 2 and <b>3</b> > 2", "1 < 2 and 3 > 2")]
    [InlineData("<color=#00ff00>green</color> <i>it</i>", "green it")]
    public void Unknown_or_broken_tags_stay_as_text(string source, string shown) =>
        Assert.Equal(shown, RichText.Strip(source));

    [Fact]
    public void Click_on_a_link_reports_its_id_and_plain_labels_let_clicks_through()
    {
        using var f = new UiFixture();
        var t = Ui.Text("Legal", f.Root, "Read our <link=privacy>privacy policy</link> now", 40, alignment: TextAnchor.UpperLeft);
        t.rectTransform.sizeDelta = new Vector2(1000, 100);
        var links = new List<string>();
        t.onLinkClicked.AddListener(links.Add);
        f.Host.Step();

        var run = t.runs.Single(r => r.link == "privacy");
        Assert.Equal("privacy policy", run.text);
        var r = t.rectTransform.rect;
        // A run's x counts from the left edge and its y downwards from the top, while the
        // rectangle's y grows upwards, hence the subtraction from yMax.
        var local = new Vector2(r.xMin + run.x + run.width / 2, r.yMax - run.y - run.height / 2);
        var screen = Vector3.Transform(new Vector3(local, 0), t.transform.localToWorldMatrix);
        Assert.Equal("privacy", t.GetLinkAt(new Vector2(screen.X, screen.Y)));

        f.Input.Tap(new Vector2(screen.X, screen.Y));
        // Five units in from the top left corner lies on "Read our", which has no link, so this
        // second tap must add nothing to the list.
        var startOfText = Vector3.Transform(new Vector3(r.xMin + 5, r.yMax - 5, 0), t.transform.localToWorldMatrix);
        f.Input.Tap(new Vector2(startOfText.X, startOfText.Y));
        f.Play();
        Assert.Equal(new[] { "privacy" }, links);

        // a button's label without links does not take the button's click
        var b = Ui.Button("Buy", f.Root, "Buy now");
        b.rectTransform.anchoredPosition = new Vector2(0, -500);
        // Makes the label itself a raycast target; otherwise the click would reach the button
        // without testing the label at all.
        b.GetComponentInChildren<Text>()!.raycastTarget = true;
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        f.Host.Step();
        f.Input.Tap(UiFixture.Center(b.rectTransform));
        f.Play();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_plain_label_lays_out_as_one_run_of_its_own_text_without_copies()
    {
        using var f = new UiFixture();
        var t = Ui.Text("Counter", f.Root, "0", 40, Color.black);
        t.rectTransform.sizeDelta = new Vector2(400, 100);
        f.Host.Step();
        // Built at run time, so it is a distinct string object, and Assert.Same below proves that
        // the run holds this very instance.
        string number = 123456.ToString();
        t.text = number;
        // No step lies between setting the text and reading the runs, so the layout must be
        // brought up to date on reading.
        var run = Assert.Single(t.runs);
        Assert.Same(number, run.text);
        var spans = new List<TextSpan>();
        RichText.Parse("plain", FontStyle.Bold, 30, spans);
        Assert.Equal(new TextSpan("plain", FontStyle.Bold, 30, null, null), Assert.Single(spans));
    }
}
