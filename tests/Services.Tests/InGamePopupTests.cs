/*
 * Tests the in-game popups from ShowPopup to what stands in the scene: labels, buttons, fonts, the
 * shared template and links in the text. The constructor registers a counting template and a
 * fallback font under the paths InGamePopups loads from. Tests then show a popup, step the host
 * and inspect the open popups or click their buttons. Link tests compute a pointer position on the
 * laid-out text and read the URL opener's log for the outcome.
 */
using System.Numerics;
using com.orvane.ingamepopups;
using Content;
using Platform.Scene;
using Platform.Sdks.Fonts;
using Platform.Sdks.Urls;
using Platform.UI;
using Platform.UI.Events;
using Resources = Platform.Assets.Resources;
using static com.orvane.ingamepopups.InGamePopup;

namespace Services.Tests;

[Collection("engine")]
public sealed class InGamePopupTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// resources are registered. xUnit creates a new instance for each test, so the build count
    /// starts at 0 as well.
    /// </summary>
    private readonly PurchasesTestHost _host = new();
    private int _templateBuilds;

    public InGamePopupTests()
    {
        // Registered as a factory, so the count rises only when the template is really built.
        Resources.Register(InGamePopups.TemplatePath, new Template(InGamePopups.TemplatePath, () =>
        {
            _templateBuilds++;
            return InGamePopupTemplate.Build();
        }));
        Resources.Register(InGamePopups.ChineseFontPath, new FontAsset("ChineseFont"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looks at active objects only, so an inactive popup in the scene is not taken for an open
    /// one.
    /// </summary>
    private static InGamePopup[] OpenPopups() =>
        World.Current.FindObjectsOfType<InGamePopup>().Where(p => p.sceneObject.activeInHierarchy).ToArray();

    private static Button[] ButtonsOf(InGamePopup popup) =>
        popup._buttonsField!.sceneObject.GetComponentsInChildren<Button>().ToArray();

    [Fact]
    public void A_default_close_button_becomes_one_OK_button_that_closes_the_popup()
    {
        // The default close button has no text or action of its own, and the popup must still
        // offer a way out: one button labelled OK.
        InGamePopups.ShowPopup(new TitleInfo("Title", null), new ContentInfo("Body", null), default, null);
        _host.Step();
        var popup = Assert.Single(OpenPopups());
        Assert.Equal(("Title", "Body"), (popup._titleText!.text, popup._contentText!.text));
        var button = Assert.Single(ButtonsOf(popup));
        Assert.Equal("OK", button.GetComponentInChildren<Text>()!.text);
        Assert.True(World.Current.IsPersistent(popup.sceneObject));
        // 32767 is the largest signed 16-bit value.
        Assert.True(popup._canvas!.sortingOrder == 32767);

        button.Click();
        _host.Step();
        Assert.Empty(OpenPopups());
        // Closing destroys the object and does not merely hide it.
        Assert.False(World.IsAlive(popup.sceneObject));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_extra_button_closes_the_popup_only_when_asked_while_the_close_button_always_does(bool closes, bool staysOpen)
    {
        var calls = new List<string>();
        InGamePopups.ShowPopup(new TitleInfo("T", null), new ContentInfo("B", null),
            new ButtonInfo("Close", () => calls.Add("close"), l => l.fontSize = 30, false),
            [new ButtonInfo("Extra", () => calls.Add("extra"), l => l.bold = true, closes)]);
        _host.Step();
        var popup = Assert.Single(OpenPopups());
        var buttons = ButtonsOf(popup);
        // Extra buttons come before the close button, and the clicks below rely on this order.
        Assert.Equal(["Extra", "Close"], buttons.Select(b => b.GetComponentInChildren<Text>()!.text));
        Assert.True(buttons[0].GetComponentInChildren<Text>()!.bold);
        Assert.Equal(30, buttons[1].GetComponentInChildren<Text>()!.fontSize);

        buttons[0].Click();
        _host.Step();
        Assert.Equal(["extra"], calls);
        Assert.Equal(staysOpen, OpenPopups().Length == 1);
        // In the closing case the popup is already gone, so its close button can no longer be
        // clicked.
        if (!staysOpen) return;
        buttons[1].Click();
        _host.Step();
        Assert.Equal(["extra", "close"], calls);
        Assert.Empty(OpenPopups());
    }

    [Fact]
    public void Two_popups_load_the_template_once_register_the_fallback_once_and_give_unfonted_labels_the_default_font()
    {
        InGamePopups.ShowPopup(new TitleInfo("One", null), new ContentInfo("", null), default, null);
        InGamePopups.ShowPopup(new TitleInfo("Two", null), new ContentInfo("", null), default, null);
        _host.Step();
        // The second popup reuses the loaded template, and the fallback table below likewise has
        // one entry and not two.
        Assert.Equal(1, _templateBuilds);
        Assert.Equal(2, OpenPopups().Length);
        var defaultFont = TextFonts.Current.defaultFontAsset;
        Assert.Equal(["ChineseFont"], defaultFont.fallbackFontAssetTable.Select(f => f.name));
        var template = InGamePopups._currentTemplate!;
        Assert.All(template.sceneObject.GetComponentsInChildren<Text>(includeInactive: true), l => Assert.Same(defaultFont, LabelFont.Of(l)));

        // A label that has a font keeps it; an uninstalled template adds no fallback.
        var own = new FontAsset("Own");
        // Built directly and not through Resources, so the registered factory is not involved.
        var other = InGamePopupTemplate.Build();
        LabelFont.Set(other.GetComponent<InGamePopup>()!._titleText!, own);
        // With false the template is prepared but not installed: its own font is left alone, gets
        // no fallback, and the current template stays the same.
        InGamePopups.SetPopupTemplate(other.GetComponent<InGamePopup>(), false);
        Assert.Same(own, LabelFont.Of(other.GetComponent<InGamePopup>()!._titleText!));
        Assert.Empty(own.fallbackFontAssetTable);
        Assert.Same(template, InGamePopups._currentTemplate);
    }

    [Fact]
    public void A_template_without_a_popup_is_logged_and_showing_fails()
    {
        // Replaces the constructor's registration. This has to come before the first use of the
        // template in the test, since a loaded one is kept.
        Resources.Register(InGamePopups.TemplatePath, new Template(InGamePopups.TemplatePath, () => new SceneObject("Not a popup")));
        // The error is expected after nothing more than this read, so reading the property is
        // enough to try the load.
        Assert.Null(InGamePopups._currentTemplate);
        Assert.Contains(_host.Host.Errors, e => e.Message == "Popup Template is NULL!");
        Assert.ThrowsAny<InvalidOperationException>(() => InGamePopups.ShowPopup(new TitleInfo("", null), new ContentInfo("", null), default, null));
    }

    /// <summary>
    /// Gives a click at the middle of the first run that matches, or on a spot without text when
    /// outside is true, in which case the predicate is not used. First throws if no run matches.
    /// </summary>
    private static PointerEventData ClickAt(Text label, Func<TextRun, bool> which, bool outside = false)
    {
        var r = label.rectTransform.rect;
        Vector2 local;
        if (outside) local = new Vector2(r.xMin + 2, r.yMin + 2);
        else
        {
            var run = label.runs.First(which);
            // Run positions count down from the top of the label while the rect's y axis points
            // up, hence the subtraction. With xMin -100 and yMax 50, a run at x 20, y 10 that is
            // 40 wide and 16 high is clicked at (-60, 32).
            local = new Vector2(r.xMin + run.x + run.width / 2, r.yMax - run.y - run.height / 2);
        }
        var screen = Vector3.Transform(new Vector3(local, 0), label.transform.localToWorldMatrix);
        return new PointerEventData { position = new Vector2(screen.X, screen.Y) };
    }

    /// <summary>
    /// The https link is only logged as an outcome, while the file and javascript links are
    /// refused; each leaves a record of its scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help", "https", "logged")]
    [InlineData("file:///etc/passwd", "file", "refused")]
    [InlineData("javascript:alert(1)", "javascript", "refused")]
    public void A_link_click_goes_through_the_URL_opener_which_allows_only_web_addresses(string url, string scheme, string outcome)
    {
        InGamePopups.ShowPopup(new TitleInfo("Links", null), new ContentInfo($"Read <link=\"{url}\">this page</link> first.", null), default, null);
        _host.Step();
        var body = OpenPopups()[0]._contentText!;
        var handler = body.GetComponent<TMPLinkHandler>()!;
        var opener = UrlOpener.Current;

        // Comes first, while the log is still empty: a click beside the text must not reach the
        // opener at all, not even as a refused one.
        handler.OnPointerClick(ClickAt(body, _ => true, outside: true));
        Assert.Empty(opener.Log.Lines);
        handler.OnPointerClick(ClickAt(body, run => run.link is not null));
        var record = Assert.Single(opener.Log.Records());
        Assert.Equal((scheme, outcome), (record.GetProperty("scheme").GetString(), record.GetProperty("outcome").GetString()));
        // The record may hold the scheme but not the path of the address. The file row is the one
        // that puts this to the test.
        Assert.DoesNotContain("passwd", opener.Log.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Outside_text_in_a_plain_body_shows_its_markup_literally_without_a_link()
    {
        const string outside = "<link=\"file:///etc/passwd\">x</link>";
        // Plain is for text from elsewhere: the tags must come out as characters. The runs are
        // joined before comparing, since the text may be split over several, and none may carry a
        // link to click.
        InGamePopups.ShowPopup(TitleInfo.Plain("<b>Remote</b>"), ContentInfo.Plain(outside), default, null);
        _host.Step();
        var popup = OpenPopups()[0];
        Assert.Equal(outside, string.Concat(popup._contentText!.runs.Select(r => r.text)));
        Assert.All(popup._contentText.runs, r => Assert.Null(r.link));
        Assert.Equal("<b>Remote</b>", string.Concat(popup._titleText!.runs.Select(r => r.text)));
    }

    // Chinese text drawn with the desktop's fallback font is checked in the window (Window.Tests), where a real font draws it.
}
