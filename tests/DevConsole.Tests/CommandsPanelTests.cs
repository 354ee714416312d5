/*
 * Drives the console's commands panel in a headless engine and checks the rows it makes from
 * scanned assemblies, the editors in those rows and what their buttons do to the members behind
 * them. Built starts a ConsoleHost, waits for permission and for the last row, then opens the
 * panel. Tests find a container by its label and a button in it by its caption, then press it by a
 * tap, which passes through screen coordinates, input and frames, or by a direct Click. Fixture
 * fields are static, so tests set or clear those they depend on.
 */
using System.Numerics;
using System.Reflection;
using com.Orvane.InGameConsole;
using com.Orvane.InGameConsole.ViewElements;
using DevConsole.Tests.Fixtures;
using Platform.Core;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace DevConsole.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the
/// console, its panel and its settings are reached through static members.
/// </summary>
[Collection("engine")]
public sealed class CommandsPanelTests
{
    /// <summary>
    /// Returns a host with the commands panel open and filled; the caller disposes it. The scan
    /// function decides which assemblies supply the rows.
    /// </summary>
    internal static ConsoleHost Built(Func<IReadOnlyList<Assembly>>? scan = null, ConsoleHost.Mode mode = ConsoleHost.Mode.ConsoleOnly)
    {
        // The id and the list belong together: TesterList holds the digest of TesterId, so the
        // wait for IsAllowed can end.
        var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList, mode, scan);
        h.StepUntil(() => InGameConsole.IsAllowed);
        // Rows appear over many frames, so a lookup made before this wait could miss a container
        // that is still to come.
        h.StepUntil(() => InGameConsoleCommandsPanel.RowsComplete);
        InGameConsoleViewManager.View!.SetActivePanel(InGameConsoleViewManager.ActivePanelTypes.Logs);
        h.TapCorner(); // shows the commands panel
        return h;
    }

    /// <summary>
    /// Scans the game's assemblies and the console's own, without the fixtures of this test
    /// assembly.
    /// </summary>
    private static ConsoleHost SystemPanel() => Built(() => [.. Game.Testing.GameAssemblies.All, typeof(InGameConsole).Assembly]);

    /// <summary>The command container whose label starts with the given text.</summary>
    internal static SceneObject Container(ConsoleHost h, string label) =>
        h.World.FindAllNamed("~commandPanelVContainer").First(c => LabelOf(c).StartsWith(label + " <i>", StringComparison.Ordinal));

    /// <summary>
    /// The label is the container's first child and carries a rich-text suffix, as in "Int Field
    /// &lt;i&gt;&lt;b&gt;[FIELD]&lt;/b&gt;&lt;/i&gt;". Container therefore matches the name plus "
    /// &lt;i&gt;", so that a name which is only the start of a longer one does not match.
    /// </summary>
    internal static string LabelOf(SceneObject container) => container.transform.GetChild(0).sceneObject.GetComponent<Text>()!.text;

    /// <summary>
    /// The caption must match in full, so "Call" does not find "Call Getter". A switch's caption is
    /// its current value, so it has to be looked up under "True" or "False" as it stands at that
    /// moment. First throws when nothing matches.
    /// </summary>
    internal static Button ButtonIn(SceneObject container, string caption) =>
        container.GetComponentsInChildren<Button>(true).First(b => b.sceneObject.name == "~commandPanelButton" && b.GetComponentInChildren<Text>(true)!.text == caption);

    /// <summary>
    /// Button captions are named "~innerText" too, so callers that want only parameter names also
    /// filter on the trailing colon.
    /// </summary>
    internal static List<string> Captions(SceneObject container, string objectName) =>
        container.GetComponentsInChildren<Text>(true).Where(t => t.sceneObject.name == objectName).Select(t => t.text).ToList();

    [Fact]
    public void Panel_LayoutColoursAndOneScan()
    {
        using var h = SystemPanel();
        var root = h.Find("~CommandsPanel")!;
        var rt = (RectTransform)root.transform;
        Assert.Equal((new Vector2(0, 0.1f), new Vector2(1, 1)), (rt.anchorMin, rt.anchorMax));
        Assert.Equal(new Color(0, 0, 0, 0.87f), root.GetComponent<Image>()!.color);
        Assert.True(root.activeSelf);
        var scroll = (RectTransform)h.Find("~CommandItemsScrollRect")!.transform;
        var content = h.Find("~CommandItemsScrollRectContent")!;
        // The top padding is 7.5 % of the scroll area's height with the fraction cut off: a height
        // of 850 gives 63.75, hence 63.
        Assert.Equal((int)(scroll.rect.height * 0.075f), (int)content.GetComponent<VerticalLayoutGroup>()!.padding.top);
        // A repeated initialisation must hand back the existing panel and must not scan again, so
        // the count stays at 1.
        var again = InGameConsoleCommandsPanel.InitializePanel(InGameConsoleViewManager.View!.Canvas!.rectTransform);
        Assert.Same(InGameConsoleCommandsPanel.Instance, again);
        Assert.Equal(1, InGameConsoleCommandsPanel.ScanCount);

        var containers = h.World.FindAllNamed("~commandPanelVContainer").ToList();
        Assert.Equal(new Color(0.4f, 0.4f, 0.7f, 1), containers[0].GetComponent<Image>()!.color);
        Assert.Equal(new Color(0.4f, 0.2f, 0.7f, 1), Container(h, "Incr Res").GetComponent<Image>()!.color);
        Assert.All(containers, c => Assert.Matches(@" <i><b>\[(METHOD|PROPERTY)\]</b></i>$", LabelOf(c)));
        // Only direct children of the content are taken, which leaves out the texts nested inside
        // the command containers.
        var headers = content.transform.Cast<Transform>().Select(t => t.sceneObject).Where(o => o.name == "~text").Select(o => o.GetComponent<Text>()!).ToList();
        Assert.Equal("In Game Console", headers[0].text);
        Assert.All(headers, t => Assert.False(t.supportRichText));
    }

    [Fact]
    public void RowsAreBuiltOneStepPerFrame_AndCanBeSeenMeanwhile()
    {
        // Built is not used here because it returns only once the rows are complete, and this test
        // has to look at the panel before that.
        var h = new ConsoleHost(new FixedIdSource(ConsoleHost.TesterId), ConsoleHost.TesterList,
            scan: () => [.. Game.Testing.GameAssemblies.All, typeof(InGameConsole).Assembly]);
        using (h)
        {
            h.StepUntil(() => InGameConsole.IsAllowed);
            h.StepUntil(() => h.Find("~commandPanelVContainer") is not null);
            var registry = InGameConsoleCommandsPanel.Commands;
            // One step per group header and two per command, while each header and each command
            // adds one child to the content. With 5 groups and 23 commands that makes 5 + 46 = 51
            // steps but 28 children.
            int steps = registry.Count + 2 * registry.Values.Sum(v => v.Count);
            Assert.InRange(steps, 50, 54);
            var content = h.Find("~CommandItemsScrollRectContent")!.transform;
            // Half the steps must leave the list begun but unfinished: at least a header and a
            // container, and at least one child short of the total.
            h.Step(steps / 2);
            int partial = content.childCount;
            Assert.InRange(partial, 2, registry.Count + registry.Values.Sum(v => v.Count) - 1);
            h.Step(steps);
            Assert.Equal(registry.Count + registry.Values.Sum(v => v.Count), content.childCount);
        }
    }

    [Fact]
    public void SetTrackingLogTypes_HasFiveCaptionedSwitches()
    {
        using var h = SystemPanel();
        var container = Container(h, "Set Tracking Log Types");
        var grid = container.GetComponentInChildren<GridLayoutGroup>(true)!;
        // Casting the grid's transform yields its direct children, so the texts inside the
        // switches, one level deeper, do not mix with the captions.
        Assert.Equal(["trackError:", "trackAssert:", "trackWarning:", "trackLog:", "trackException:"],
            grid.transform.Cast<Transform>().Where(t => t.sceneObject.name == "~innerText").Select(t => t.sceneObject.GetComponent<Text>()!.text));
        // The values stand in the order of the captions above, so only trackException starts as
        // True.
        Assert.Equal(["False", "False", "False", "False", "True"],
            grid.GetComponentsInChildren<Button>(true).Select(b => b.GetComponentInChildren<Text>(true)!.text));
    }

    [Fact]
    public void StopTrackingProperty_GetterAndSetterThroughTaps()
    {
        using var h = SystemPanel();
        var container = Container(h, "Stop Tracking After An Exception");
        var result = container.GetComponentsInChildren<Text>(true).First(t => t.text.StartsWith("get result:", StringComparison.Ordinal));
        Assert.Equal("get result: *Not Called Yet*", result.text);
        h.Tap(ViewTests.Center(ButtonIn(container, "Call Getter").rectTransform));
        Assert.Equal("get result: True", result.text);
        // The switch is kept so that the end of the test can show that calling the setter passes
        // its value on without flipping or replacing it.
        var valueSwitch = ButtonIn(container, "False");
        Assert.Equal("value:", Captions(container, "~innerText").First(t => t.EndsWith(':')));
        h.Tap(ViewTests.Center(ButtonIn(container, "Call Setter").rectTransform));
        Assert.False(InGameConsoleConfig.StopAfterAnyException);
        Assert.Same(valueSwitch, ButtonIn(container, "False"));
    }

    [Fact]
    public void SetBufferedLogCount_TypedValueIsUsed_EmptyFieldLogsOneException()
    {
        using var h = SystemPanel();
        var container = Container(h, "Set Buffered Log Count");
        var field = container.GetComponentInChildren<InputField>(true)!;
        Assert.Equal("", field.text);
        Assert.Equal(InputField.ContentType.IntegerNumber, field.contentType);
        // The tap gives the field the focus; the typed character then needs frames to arrive in
        // the text.
        h.Tap(ViewTests.Center(field.rectTransform));
        h.Input.Type("7");
        h.Step(2);
        Assert.Equal("7", field.text);
        h.Tap(ViewTests.Center(ButtonIn(container, "Call").rectTransform));
        // Twenty entries overrun the limit of 7 just set. Settle waits for the append worker
        // first, since the count is only final once it has caught up.
        for (int i = 0; i < 20; i++) Log.Info("fill " + i);
        h.Settle();
        Assert.Equal(7, InGameConsole.LogCount);

        // An empty number field cannot be parsed, so the call ends in an exception, which has to
        // be logged once and not thrown into the test.
        field.text = "";
        ButtonIn(container, "Call").Click();
        h.Settle();
        var exceptions = h.Host.Logs.Where(l => l.Level == LogLevel.Exception).ToList();
        Assert.Single(exceptions);
        // Recording stops after an exception while StopAfterAnyException is true, so this message
        // must not enter the buffer and the exception stays its last entry.
        Log.Info("after the exception");
        h.Settle();
        InGameConsole.TryGetLogItem(InGameConsole.LogCount - 1, out var last);
        Assert.Equal(LogType.Exception, last!.Type);
    }

    [Fact]
    public void Editors_InitialStatesAndValues()
    {
        // The list of calls is static and would otherwise still hold those of an earlier test.
        AFixtureEditors.Calls.Clear();
        using var h = Built(() => [typeof(CommandsPanelTests).Assembly]);
        var container = Container(h, "Editors");
        var fields = container.GetComponentsInChildren<InputField>(true).ToList();
        // The fields belong to number, text and ratio; only ratio has a default to show.
        Assert.Equal(["", "", "2.5"], fields.Select(f => f.text));
        var dropdowns = container.GetComponentsInChildren<Dropdown>(true).ToList();
        // The first dropdown shows its parameter's default, Sour. The second has none and falls
        // back to the first option, Sweet.
        Assert.Equal(["Sour", "Sweet"], dropdowns.Select(d => d.captionText!.text));
        // Six captions face three fields and two dropdowns: the unsupported parameter keeps its
        // caption but gets no editor.
        Assert.Equal(["number:", "text:", "flavour:", "plain:", "unsupported:", "ratio:"], Captions(container, "~innerText").Where(t => t.EndsWith(':')));
        InGameConsoleConfig.StopAfterAnyException = false;
        // The number field is still empty, so parsing fails before the method is invoked and no
        // call is recorded.
        ButtonIn(container, "Call").Click();
        Assert.Empty(AFixtureEditors.Calls);
        Assert.Contains(h.Host.Logs, l => l.Level == LogLevel.Exception && l.Message.Contains("FormatException"));
        fields[0].text = "12";
        fields[1].text = "words";
        // For a method parameter the comma counts as a group separator, so "1,5" arrives as 15.
        // The field rows read the same text as 1.5.
        fields[2].text = "1,5";
        ButtonIn(container, "Call").Click();
        Assert.Equal([12, "words", Flavour.Sour, Flavour.Sweet, null, 15f], AFixtureEditors.Calls.Single());

        var noDefault = Container(h, "No Default Enum");
        Assert.Equal("Sweet", noDefault.GetComponentInChildren<Dropdown>(true)!.captionText!.text);
        var dropdown = noDefault.GetComponentInChildren<Dropdown>(true)!;
        Assert.Equal(32767, dropdown.listSortingOrder);
    }

    [Fact]
    public void NamelessParameter_GetsNoCaption_UnsupportedGivesNull()
    {
        using var h = Built(() => [typeof(object).Assembly]);
        var parent = new SceneObject(h.World, "parent");
        parent.AddComponent<RectTransform>();
        // The returned delegate reads the editor's value when called. A type without an editor
        // adds no child and yields null.
        var getter = InGameConsoleCommandsPanel.HandleParameterField(new Nameless(typeof(Uri)), parent);
        Assert.Null(getter());
        Assert.Equal(0, parent.transform.childCount);
        // The parent is still empty at this point, so a caption, if one were made, would show up
        // beside the input field.
        InGameConsoleCommandsPanel.HandleParameterField(new Nameless(typeof(int)), parent);
        Assert.Equal(["~commandPanelInputField"], parent.transform.Cast<Transform>().Select(t => t.sceneObject.name));
    }

    [Fact]
    public void FieldRows_FetchAndSet()
    {
        // The fields are set before the panel is built because each editor takes its first value
        // from its field.
        AFixtureEditors.FloatField = 0.5f;
        AFixtureEditors.IntField = 42;
        AFixtureEditors.BoolField = true;
        AFixtureEditors.EnumField = Flavour.Bitter;
        AFixtureEditors.FlagsField = Marks.B;
        using var h = Built(() => [typeof(CommandsPanelTests).Assembly]);
        var floatRow = Container(h, "Float Field");
        Assert.EndsWith("[FIELD]</b></i>", LabelOf(floatRow));
        var floatInput = floatRow.GetComponentInChildren<InputField>(true)!;
        Assert.Equal("0.5", floatInput.text);
        // A field row takes the comma as the decimal point, unlike a method parameter.
        floatInput.text = "1,5";
        ButtonIn(floatRow, "Set").Click();
        Assert.Equal(1.5f, AFixtureEditors.FloatField);

        var intRow = Container(h, "Int Field");
        // The field changes behind the row's back; the editor shows the new value only after
        // Fetch.
        AFixtureEditors.IntField = 9;
        ButtonIn(intRow, "Fetch").Click();
        Assert.Equal("9", intRow.GetComponentInChildren<InputField>(true)!.text);

        var boolRow = Container(h, "Bool Field");
        // The first click flips the switch to False, and only Set writes that into the field.
        ButtonIn(boolRow, "True").Click();
        ButtonIn(boolRow, "Set").Click();
        Assert.False(AFixtureEditors.BoolField);

        var enumRow = Container(h, "Enum Field");
        var enumDropdown = enumRow.GetComponentInChildren<Dropdown>(true)!;
        Assert.Equal("Bitter", enumDropdown.captionText!.text);
        // The dropdown's value is an index into its options, and index 0 is Sweet.
        enumDropdown.value = 0;
        ButtonIn(enumRow, "Set").Click();
        Assert.Equal(Flavour.Sweet, AFixtureEditors.EnumField);

        var flagsRow = Container(h, "Flags Field");
        var flagsDropdown = flagsRow.GetComponentInChildren<Dropdown>(true)!;
        Assert.Equal("B", flagsDropdown.captionText!.text);
        // A combination of flags matches no single option, so Fetch leaves the dropdown on B.
        AFixtureEditors.FlagsField = Marks.A | Marks.B;
        ButtonIn(flagsRow, "Fetch").Click();
        Assert.Equal("B", flagsDropdown.captionText!.text);

        var stringRow = Container(h, "String Field");
        stringRow.GetComponentInChildren<InputField>(true)!.text = "typed";
        ButtonIn(stringRow, "Set").Click();
        Assert.Equal("typed", AFixtureEditors.StringField);

        var uriRow = Container(h, "Uri Field");
        // No editor exists for this type, so the row offers neither Fetch nor Set.
        Assert.Empty(uriRow.GetComponentsInChildren<Button>(true));
    }

    [Fact]
    public void ReadOnlyProperty_HasOnlyTheGetterRow_NullReadsNull()
    {
        using var h = Built(() => [typeof(CommandsPanelTests).Assembly]);
        var container = Container(h, "Null Getter");
        Assert.DoesNotContain(container.GetComponentsInChildren<Button>(true), b => b.GetComponentInChildren<Text>(true)!.text == "Call Setter");
        ButtonIn(container, "Call Getter").Click();
        Assert.Contains("get result: null", Captions(container, "~text"));
    }

    /// <summary>
    /// Parameters declared in C# source have names, so a nameless one has to be made by hand. Only
    /// the three members overridden here carry meaning.
    /// </summary>
    private sealed class Nameless(Type type) : ParameterInfo
    {
        public override string? Name => null;
        public override Type ParameterType => type;
        public override bool HasDefaultValue => false;
    }
}

/// <summary>
/// Calls the panel's factory methods directly, with the live panel's content as parent, and checks
/// the object names that the lookups in the other tests depend on.
/// </summary>
[Collection("engine")]
public sealed class FactoryTests
{
    [Fact]
    public void Factories_NamesPaddingsAndTheOpenDropdownAboveTheConsole()
    {
        using var h = CommandsPanelTests.Built(() => [typeof(CommandsPanelTests).Assembly]);
        var parent = InGameConsoleCommandsPanel.Instance!.CommandsContent;
        var button = InGameConsoleCommandsPanel.CreateButton(parent, "B", null, null);
        Assert.Equal("~commandPanelButton", button.sceneObject.name);
        // Horizontal padding is left plus right, so 15 + 15 = 30.
        Assert.Equal(new RectOffset(15, 15, 15, 15).horizontal, button.GetComponent<HorizontalLayoutGroup>()!.padding.horizontal);
        Assert.Equal(15, button.GetComponent<HorizontalLayoutGroup>()!.padding.top);
        Assert.Equal("~innerText", button.transform.GetChild(0).sceneObject.name);
        Assert.Equal(new Color(0, 0, 0, 1), button.GetComponentInChildren<Text>(true)!.color);
        var row = InGameConsoleCommandsPanel.CreateHorizontalContainerLayoutGroup(parent, 96, TextAnchor.MiddleLeft, null);
        Assert.Equal("~commandPanelHContainer", row.sceneObject.name);
        Assert.Equal((25f, 25f, 25f, 15f, 15f), (row.spacing, row.padding.left, row.padding.right, row.padding.top, row.padding.bottom));
        var column = InGameConsoleCommandsPanel.CreateVerticalContainerLayoutGroup(parent, TextAnchor.MiddleLeft, null);
        Assert.Equal("~commandPanelVContainer", column.sceneObject.name);
        var grid = InGameConsoleCommandsPanel.CreateTableContainerLayoutGroup(column.rectTransform, 96, TextAnchor.MiddleCenter, null, null);
        Assert.Equal("~commandPanelGContainer", grid.sceneObject.name);
        // Two cells share the column's width less 50: a column 500 wide gives cells of 225.
        Assert.Equal((column.rectTransform.rect.width - 50) * 0.5f, grid.cellSize.X, 3);
        var field = InGameConsoleCommandsPanel.CreateInputField(parent, null, null, InputField.ContentType.Standard);
        Assert.Equal("~commandPanelInputField", field.sceneObject.name);
        Assert.Equal(new Color(0, 0, 1, 1), field.GetComponent<Image>()!.color);
        Assert.Equal("~text", InGameConsoleCommandsPanel.CreateText(parent, null, false, TextAnchor.MiddleCenter, false).sceneObject.name);

        var dropdownOwner = CommandsPanelTests.Container(h, "No Default Enum");
        var dropdown = dropdownOwner.GetComponentInChildren<Dropdown>(true)!;
        Assert.Equal("~commandPanelDropdown", dropdown.sceneObject.name);
        h.Tap(ViewTests.Center(dropdown.rectTransform));
        Assert.True(dropdown.IsExpanded);
        // The open list has a canvas of its own and must sort above the console's, or the console
        // would cover it.
        Assert.True(dropdown.listCanvas!.sortingOrder > InGameConsoleViewManager.View!.Canvas!.sortingOrder);
        Assert.Equal(32767, dropdown.listCanvas.sortingOrder);
    }
}

/// <summary>The commands panel's value boxes pressed by a finger.</summary>
[Collection("engine")]
public sealed class CommandsPanelTouchTests
{
    /// <summary>
    /// Goes through real taps, so the box has to be scrolled into view first: a tap reaches only
    /// what lies under its screen point.
    /// </summary>
    [Fact]
    public void A_tap_on_a_parameters_False_box_flips_it_to_True_and_back()
    {
        using var h = CommandsPanelTests.Built(() => [.. Game.Testing.GameAssemblies.All, typeof(InGameConsole).Assembly]);
        var container = CommandsPanelTests.Container(h, "Set Tracking Log Types");
        var box = container.GetComponentInChildren<GridLayoutGroup>(true)!.GetComponentsInChildren<Button>(true).First();
        var caption = box.GetComponentInChildren<Text>(true)!;
        Assert.Equal("False", caption.text);
        // Scrolled so that the box is on the screen, as a tester drags the list.
        var scroll = h.Find("~CommandItemsScrollRect")!.GetComponent<ScrollRect>()!;
        for (int i = 0; i < 200 && !OnScreen(box.rectTransform); i++)
        {
            // Position 1 is the top of the list and 0 the bottom, so the loop moves down by 1/200
            // per frame; i = 50 gives 0.75.
            scroll.verticalNormalizedPosition = 1f - i / 200f;
            h.Step();
        }
        Assert.True(OnScreen(box.rectTransform));
        // Only errors logged from here on matter, so the count before the taps is compared with
        // the count after them.
        int errors = h.Host.Logs.Count(l => l.Level >= LogLevel.Error);
        h.Tap(ViewTests.Center(box.rectTransform));
        Assert.Equal("True", caption.text);
        h.Tap(ViewTests.Center(box.rectTransform));
        Assert.Equal("False", caption.text);
        Assert.Equal(errors, h.Host.Logs.Count(l => l.Level >= LogLevel.Error));
    }

    /// <summary>
    /// Tests the centre, the point that is tapped, and keeps 40 pixels clear at the bottom and 120
    /// at the top. On a screen 960 high the centre must lie between 40 and 840.
    /// </summary>
    private static bool OnScreen(RectTransform rt)
    {
        var c = ViewTests.Center(rt);
        return c.Y > 40 && c.Y < Platform.Rendering.Screen.height - 120 && c.X > 0 && c.X < Platform.Rendering.Screen.width;
    }
}
