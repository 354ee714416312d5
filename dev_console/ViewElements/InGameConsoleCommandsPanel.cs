/*
 * Builds the console's command panel and runs static members through reflection when its buttons
 * are pressed. InitializePanel makes the scroll view, hides it and then calls GatherBindingInfo.
 * InitializeCommandItemsField is an iterator that needs that panel to exist: it walks the command
 * registry, adds one coloured container per command and hands it to BuildRows, which picks the
 * controls by the kind of the bound member. The method and property handlers read their editors at
 * the click, not while the rows are built. The panel reference and the completion flag live in
 * per-engine state.
 */
using Platform.Core;
using System.Collections;
using System.Numerics;
using System.Reflection;
using com.Orvane.InGameConsole.ViewElements.Utils;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace com.Orvane.InGameConsole.ViewElements;

/// <summary>
/// The commands panel: per group a header and per command a coloured container with its label and the
/// controls of its kind (Fetch/editor/Set for a field, editors and Call for a method, Call Getter and Call
/// Setter for a property). Built in code, one step per frame, once the command scan has finished.
/// </summary>
public sealed partial class InGameConsoleCommandsPanel : Behaviour
{
    /// <summary>One command of the registry: its group, its label and the bound static member.</summary>
    public readonly record struct CommandData(string Group, string Label, MemberInfo Binding);

    public const int _rowHeight = 96;
    public const int FontSize = 48;

    private sealed class State
    {
        public InGameConsoleCommandsPanel? _instance;
        public bool RowsComplete;
    }

    /// <summary>
    /// Looked up through EngineLocal on each access, so the panel reference and the flag belong to
    /// one engine and are not shared by the whole process.
    /// </summary>
    private static State S => EngineLocal<State>.Value;

    private static InGameConsoleCommandsPanel? _instance { get => S._instance; set => S._instance = value; }

    /// <summary>
    /// Odd and even refer to a running container number that starts at 0, so the first container
    /// gets the even colour.
    /// </summary>
    private static readonly Color _containerOddBGColor = new(0.4f, 0.2f, 0.7f, 1);
    private static readonly Color _containerEvenBGColor = new(0.4f, 0.4f, 0.7f, 1);
    private static readonly Color _fetchButtonColor = new(1, 0.4f, 0.4f, 1);
    private static readonly Color _setButtonColor = new(0, 0, 1, 1);
    private static readonly Color _callButtonColor = new(1, 0.5f, 1, 1);
    private static readonly Color _boolToggleTextColor = new(0, 1, 1, 1);
    private static readonly Color _boolToggleBGColor = new(0.5f, 0.5f, 0.5f, 1);
    private static readonly Color Transparent = new(0, 0, 0, 0);

    private ScrollRect _scrollCommandItemsField = null!;
    private RectTransform _commandsContentRT = null!;

    internal static InGameConsoleCommandsPanel? Instance => _instance;
    internal RectTransform CommandsContent => _commandsContentRT;
    internal ScrollRect CommandItemsScrollRect => _scrollCommandItemsField;

    internal static InGameConsoleCommandsPanel InitializePanel(Transform parent)
    {
        // A second call returns the living panel unchanged and ignores the parent argument. A
        // panel whose scene object has been destroyed fails the IsAlive test and is built anew.
        if (_instance is not null && World.IsAlive(_instance)) return _instance;

        var rootRect = Ui.Rect("~CommandsPanel", parent);
        var panel = rootRect.sceneObject.AddComponent<InGameConsoleCommandsPanel>();
        _instance = panel;

        var scrollRect = Ui.Rect("~CommandItemsScrollRect", rootRect);
        panel._scrollCommandItemsField = scrollRect.sceneObject.AddComponent<ScrollRect>();
        scrollRect.sceneObject.AddComponent<RectMask2D>();
        panel._scrollCommandItemsField.horizontal = false;

        var content = Ui.Rect("~CommandItemsScrollRectContent", scrollRect);
        panel._commandsContentRT = content;
        content.sceneObject.AddComponent<Image>().color = Transparent;
        panel._scrollCommandItemsField.content = content;
        panel._scrollCommandItemsField.viewport = scrollRect;

        rootRect.Set(new Vector2(0, 0.1f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rootRect.sceneObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.87f);

        // Forces a layout pass on the content from the enable callback, so rows added while the
        // panel was hidden are arranged without waiting for a later pass.
        scrollRect.sceneObject.AddComponent<OnEnableCallback>().SetCallback(() => LayoutRebuilder.ForceRebuildLayoutImmediate(content));
        scrollRect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // Read only after both Set calls above, because the height follows from the anchors of the
        // scroll rect and its parent. Read earlier, it would give the wrong padding and start
        // height.
        float scrollHeight = scrollRect.rect.height;
        // Anchored and pivoted at the top edge, so the content grows downwards as rows are added.
        // The viewport height is only a starting size; the fitter below then follows the preferred
        // height of the rows.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, scrollHeight));
        var layout = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        // The top padding is 7.5 percent of the viewport height, cut to whole units: a height of
        // 800 gives 60.
        layout.padding = new RectOffset(0, 0, (int)(scrollHeight * 0.075f), 0);
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        var fitter = content.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // Hidden only after the rects have been set and measured. The row builder can still add
        // children to the hidden content.
        rootRect.sceneObject.SetActive(false);
        GatherBindingInfo();
        return panel;
    }

    /// <summary>The row builder: one header, label or set of rows per frame.</summary>
    internal static IEnumerator InitializeCommandItemsField()
    {
        var panel = _instance;
        // Checked once, before the first step. Leaving here does not touch RowsComplete, so a
        // missing panel is not reported as finished.
        if (panel is null || !World.IsAlive(panel)) yield break;
        var registry = _commandsDictionary;
        // The keys are copied because the loop spans many frames, and a group added meanwhile
        // would otherwise break the enumeration. Such a group gets no rows. The commands of a
        // group are read from the registry only when the loop reaches it.
        var groups = registry.Keys.ToList();
        int containerCounter = 0;
        foreach (var group in groups)
        {
            CreateText(panel._commandsContentRT, Color.white, false, TextAnchor.MiddleCenter, false).text = group;
            // Gives the frame back after the header. Each command yields twice more, so a group
            // with two commands takes five steps.
            yield return null;
            foreach (var command in registry[group])
            {
                // The counter runs on across groups, so neighbouring containers differ in colour
                // even where a header stands between them.
                var color = containerCounter % 2 == 0 ? _containerEvenBGColor : _containerOddBGColor;
                containerCounter++;
                var container = CreateVerticalContainerLayoutGroup(panel._commandsContentRT, TextAnchor.MiddleLeft, color);
                var label = CreateText(container.rectTransform, Color.white, true, TextAnchor.MiddleCenter, false);
                label.text = command.Label;
                yield return null;
                BuildRows(command, container, label);
                yield return null;
            }
        }
        // Reached only when the loop has run to its end; an iterator that is stopped early leaves
        // the flag as it was.
        RowsComplete = true;
    }

    /// <summary>True once the row builder has built every row (tests).</summary>
    internal static bool RowsComplete { get => S.RowsComplete; private set => S.RowsComplete = value; }

    /// <summary>
    /// Fills one container with the controls for its member and appends the member's kind to the
    /// label, which already holds the command's name.
    /// </summary>
    private static void BuildRows(CommandData command, VerticalLayoutGroup container, Text label)
    {
        // There is no default case: a member that is neither field, method nor property keeps its
        // plain label and gets no controls.
        switch (command.Binding)
        {
            case FieldInfo field:
            {
                label.text += " <i><b>[FIELD]</b></i>";
                var row = CreateHorizontalContainerLayoutGroup(container.rectTransform, _rowHeight, TextAnchor.MiddleLeft, null);
                row.childControlWidth = true;
                HandleFieldRow(field, row);
                break;
            }
            case MethodInfo method:
            {
                label.text += " <i><b>[METHOD]</b></i>";
                var grid = CreateTableContainerLayoutGroup(container.rectTransform, _rowHeight, TextAnchor.MiddleCenter, null, new Vector2(0, 5));
                var parameters = method.GetParameters();
                // One reader per parameter, in declaration order, so that index i fits both the
                // editor and the argument. A method without parameters gets empty arrays and only
                // the Call button.
                var getters = new Func<object?>[parameters.Length];
                for (int i = 0; i < parameters.Length; i++) getters[i] = HandleParameterField(parameters[i], grid.sceneObject);
                // Allocated once and captured by the handler, which overwrites every slot before
                // each call.
                var args = new object?[parameters.Length];
                var row = CreateHorizontalContainerLayoutGroup(container.rectTransform, _rowHeight, TextAnchor.MiddleCenter, null);
                var call = CreateButton(row.rectTransform, "Call", _callButtonColor, null);
                call.onClick.AddListener(() =>
                {
                    for (int i = 0; i < getters.Length; i++) args[i] = getters[i]();
                    // The null target requires a static method. DoNotWrapExceptions lets an
                    // exception from the command surface as itself instead of inside a
                    // TargetInvocationException.
                    method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
                });
                break;
            }
            case PropertyInfo property:
            {
                label.text += " <i><b>[PROPERTY]</b></i>";
                // Passing true also finds non-public accessors. A missing accessor comes back as
                // null and its row is left out, so a read-only property shows only Call Getter.
                var getter = property.GetGetMethod(true);
                var setter = property.GetSetMethod(true);
                if (getter is not null)
                {
                    var row = CreateHorizontalContainerLayoutGroup(container.rectTransform, _rowHeight, TextAnchor.MiddleLeft, null);
                    row.childControlWidth = true;
                    var button = CreateButton(row.rectTransform, "Call Getter", _callButtonColor, null);
                    var result = CreateText(row.rectTransform, Color.white, false, TextAnchor.MiddleCenter, false);
                    result.text = "get result: *Not Called Yet*";
                    button.onClick.AddListener(() =>
                    {
                        // The text is assigned after the call, so a getter that throws leaves the
                        // previous result on display.
                        object? value = getter.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
                        result.text = "get result: " + (value?.ToString() ?? "null");
                    });
                }
                // The list pattern accepts only a setter with exactly one parameter, the assigned
                // value, for which a single editor is enough.
                if (setter is not null && setter.GetParameters() is [var parameter])
                {
                    var row = CreateHorizontalContainerLayoutGroup(container.rectTransform, _rowHeight, TextAnchor.MiddleLeft, null);
                    row.childControlWidth = true;
                    var button = CreateButton(row.rectTransform, "Call Setter", _callButtonColor, null);
                    var value = HandleParameterField(parameter, row.sceneObject);
                    var args = new object?[1];
                    button.onClick.AddListener(() =>
                    {
                        args[0] = value();
                        setter.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
                    });
                }
                break;
            }
        }
    }
}
