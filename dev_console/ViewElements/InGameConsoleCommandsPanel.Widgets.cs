/*
 * Builds the controls of the commands panel and ties them to reflected members. The Create methods
 * each make one widget or layout container under a given parent and replace a null colour with a
 * default of their own. HandleParameterField puts them together into an editor for one method
 * parameter and returns a getter, while HandleFieldRow makes a Fetch, editor and Set row for a
 * static field. Both choose the editor by type: a toggle button for bool, an input field for
 * numbers and strings, a dropdown for enums. Edits stay in the controls or in captured locals
 * until the getter runs or Set is clicked.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using com.Orvane.InGameConsole.ViewElements.Utils;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace com.Orvane.InGameConsole.ViewElements;

public sealed partial class InGameConsoleCommandsPanel
{
    public const int DropdownListSortingOrder = 32767;

    private static readonly Color Blue = new(0, 0, 1, 1);
    private static readonly Color SelectedOptionColor = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Puts the component under the parent without keeping its world position, then resets the
    /// scale to one so that the parent's own scaling is not compensated for in the child.
    /// </summary>
    private static T Attach<T>(T component, Transform parent) where T : Component
    {
        component.transform.SetParent(parent, false);
        component.transform.localScale = Vector3.One;
        return component;
    }

    private static RectTransform NewRect(string name, Transform parent)
    {
        var rt = Ui.Rect(name, parent);
        rt.localScale = Vector3.One;
        return rt;
    }

    /// <summary>
    /// Makes a label as wide as its text, white when no colour is given. It is no raycast target,
    /// so clicks pass through it to whatever lies beneath.
    /// </summary>
    internal static Text CreateText(Transform parent, Color? color, bool richText, TextAnchor alignment, bool bestFit)
    {
        var text = NewRect("~text", parent).sceneObject.AddComponent<Text>();
        text.fontSize = FontSize;
        text.color = color ?? Color.white;
        text.supportRichText = richText;
        text.alignment = alignment;
        text.raycastTarget = false;
        SetBestFit(text, bestFit);
        text.sceneObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        return text;
    }

    /// <summary>
    /// Makes a text that fills its parent. Unlike CreateText it has no fitter of its own, so
    /// CreateButton and CreateDropdown add one, and a null colour means black here, so callers
    /// wanting white must pass it.
    /// </summary>
    internal static Text CreateStretchText(Transform parent, Color? color, bool richText, TextAnchor alignment, bool bestFit)
    {
        var rt = NewRect("~innerText", parent);
        Ui.Stretch(rt);
        var text = rt.sceneObject.AddComponent<Text>();
        text.fontSize = FontSize;
        text.color = color ?? new Color(0, 0, 0, 1);
        text.supportRichText = richText;
        text.alignment = alignment;
        text.raycastTarget = false;
        SetBestFit(text, bestFit);
        return text;
    }

    /// <summary>
    /// The size limits are written only when best fit is on; otherwise the text keeps the fixed
    /// FontSize set by the caller.
    /// </summary>
    private static void SetBestFit(Text text, bool bestFit)
    {
        text.resizeTextForBestFit = bestFit;
        if (!bestFit) return;
        text.resizeTextMinSize = 0;
        text.resizeTextMaxSize = 300;
    }

    /// <summary>
    /// The button takes its size from its caption: the caption's fitter gives the preferred size,
    /// the layout group adds 15 of padding on each side and the button's fitter adopts the sum. A
    /// caption of 100 by 40 thus gives a button of 130 by 70. A null text colour ends up black
    /// through CreateStretchText, a null background white.
    /// </summary>
    internal static Button CreateButton(Transform parent, string text, Color? textColor, Color? backgroundColor)
    {
        var rt = NewRect("~commandPanelButton", parent);
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = backgroundColor ?? Color.white;
        var layout = rt.sceneObject.AddComponent<HorizontalLayoutGroup>();
        var fitter = rt.sceneObject.AddComponent<ContentSizeFitter>();
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.padding = new RectOffset(15, 15, 15, 15);
        layout.childAlignment = TextAnchor.MiddleCenter;
        var caption = CreateStretchText(rt, textColor, false, TextAnchor.MiddleCenter, false);
        var captionFitter = caption.sceneObject.AddComponent<ContentSizeFitter>();
        captionFitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        captionFitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        caption.text = text;
        return button;
    }

    /// <summary>
    /// Nulls give white text on blue. The content type limits what can be typed, but the field
    /// still holds plain text, so numeric callers must parse it, and it may be empty.
    /// </summary>
    internal static InputField CreateInputField(Transform parent, Color? textColor, Color? backgroundColor, InputField.ContentType validation)
    {
        var rt = NewRect("~commandPanelInputField", parent);
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = backgroundColor ?? Blue;
        var field = rt.sceneObject.AddComponent<InputField>();
        var caption = CreateStretchText(rt, textColor ?? Color.white, false, TextAnchor.MiddleCenter, false);
        caption.rectTransform.sizeDelta = Vector2.Zero;
        field.textComponent = caption;
        rt.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        field.targetGraphic = image;
        field.contentType = validation;
        return field;
    }

    /// <summary>
    /// Builds the closed control first, then the template of its option list, and only then fills
    /// in the options. Options keep the order of the given list, so an option's index equals its
    /// index there; both enum editors rely on this when they select by Array.IndexOf.
    /// </summary>
    internal static Dropdown CreateDropdown(Transform parent, IReadOnlyList<string> options, Color? textColor = null, Color? backgroundColor = null,
        Color? selectableTextColor = null, Color? selectableBackgroundColor = null, Color? currentlySelectedBackgroundColor = null)
    {
        var rt = NewRect("~commandPanelDropdown", parent);
        var image = rt.sceneObject.AddComponent<Image>();
        var dropdown = rt.sceneObject.AddComponent<Dropdown>();
        var fitter = rt.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var layout = rt.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.padding = new RectOffset(15, 15, 15, 15);
        layout.childAlignment = TextAnchor.MiddleCenter;

        var caption = CreateStretchText(rt, textColor ?? Color.white, false, TextAnchor.MiddleCenter, false);
        var captionFitter = caption.sceneObject.AddComponent<ContentSizeFitter>();
        captionFitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        captionFitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // the option list's template: a scroll view with a content and one item
        var listRect = NewRect("~commandPanelDropdownSRect", rt);
        var listScroll = listRect.sceneObject.AddComponent<ScrollRect>();
        var listMask = listRect.sceneObject.AddComponent<RectMask2D>();
        listScroll.horizontal = false;
        // The template is a child of the dropdown, whose layout group would otherwise line it up
        // beside the caption and count it in the dropdown's preferred width.
        listRect.sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        listRect.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var listContent = NewRect("~commandPanelDropdownContent", listRect);
        listContent.sceneObject.AddComponent<Image>().color = Transparent;
        listContent.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        listScroll.content = listContent;
        listScroll.viewport = listRect;

        // The item is the pattern for one option row. Its children are made in drawing order:
        // background, then the selection mark over it, then the text on top.
        var itemRect = NewRect("~commandPanelDropdownItem", listContent);
        var itemBackground = NewRect("~commandPanelDropdownItemBG", itemRect).sceneObject.AddComponent<Image>();
        itemBackground.color = selectableBackgroundColor ?? Color.white;
        var itemSelected = NewRect("~commandPanelDropdownItemBGSelected", itemRect).sceneObject.AddComponent<Image>();
        itemSelected.color = currentlySelectedBackgroundColor ?? SelectedOptionColor;
        itemSelected.raycastTarget = false;
        var toggle = itemRect.sceneObject.AddComponent<Toggle>();
        var itemText = CreateStretchText(itemRect, selectableTextColor ?? Blue, false, TextAnchor.MiddleCenter, false);
        // The row height is copied from the caption's rectangle at this moment, before the options
        // are added; this line does not follow later changes of the caption's height.
        itemRect.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, caption.rectTransform.rect.height));
        Ui.Stretch(itemBackground.rectTransform);
        Ui.Stretch(itemSelected.rectTransform);
        Ui.Stretch(itemText.rectTransform);
        toggle.targetGraphic = itemBackground;
        // A toggle shows its graphic only while it is on, so the selection colour appears just on
        // the current option.
        toggle.graphic = itemSelected;

        image.color = backgroundColor ?? Blue;
        dropdown.targetGraphic = image;
        dropdown.captionText = caption;
        dropdown.ClearOptions();
        dropdown.AddOptions(options);
        dropdown.RefreshShownValue();
        // The template serves only as a pattern for the opened list, so it is hidden before it is
        // handed over.
        listRect.sceneObject.SetActive(false);
        dropdown.template = listRect;
        // the open list draws above the console's canvas
        dropdown.listSortingOrder = DropdownListSortingOrder;
        listMask.enabled = false;
        // Runs last because it works on the template, which by now has its content, its item and
        // the item's toggle and text.
        dropdown.SetupTemplate();
        return Attach(dropdown, parent);
    }

    /// <summary>
    /// Makes a row of fixed height that spans the parent's width; HandleFieldRow fills a row of
    /// this kind.
    /// </summary>
    internal static HorizontalLayoutGroup CreateHorizontalContainerLayoutGroup(Transform parent, float rowHeight, TextAnchor childAlignment, Color? backgroundColor)
    {
        var rt = NewRect("~commandPanelHContainer", parent);
        rt.sceneObject.AddComponent<Image>().color = backgroundColor ?? Transparent;
        rt.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, rowHeight));
        var layout = rt.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = childAlignment;
        layout.spacing = 25;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = true;
        // Widths are left to the children, such as buttons sized by their own fitters. Forced
        // expansion only shares out the spare width as room around them.
        layout.childControlWidth = false;
        layout.padding = new RectOffset(25, 25, 15, 15);
        // Lays the row out at once when it is enabled, instead of leaving it with stale positions
        // until the next layout pass.
        rt.sceneObject.AddComponent<OnEnableCallback>().SetCallback(() => LayoutRebuilder.ForceRebuildLayoutImmediate(rt));
        return layout;
    }

    /// <summary>
    /// Stacks children from the top down, setting their widths but leaving their heights alone. The
    /// container starts with zero height and has no fitter, unlike the table, so its height must be
    /// set from outside.
    /// </summary>
    internal static VerticalLayoutGroup CreateVerticalContainerLayoutGroup(Transform parent, TextAnchor childAlignment, Color? backgroundColor)
    {
        var rt = NewRect("~commandPanelVContainer", parent);
        rt.sceneObject.AddComponent<Image>().color = backgroundColor ?? Transparent;
        rt.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var layout = rt.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.childAlignment = childAlignment;
        layout.spacing = 25;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childControlWidth = true;
        layout.childControlHeight = false;
        layout.padding = new RectOffset(25, 25, 15, 15);
        rt.sceneObject.AddComponent<OnEnableCallback>().SetCallback(() => LayoutRebuilder.ForceRebuildLayoutImmediate(rt));
        return layout;
    }

    /// <summary>
    /// Makes a two-column grid whose height follows its rows: with no spacing, three rows of height
    /// 80 give 240 plus 30 of padding, so 270.
    /// </summary>
    internal static GridLayoutGroup CreateTableContainerLayoutGroup(Transform parent, float rowHeight, TextAnchor childAlignment, Color? backgroundColor, Vector2? spacing)
    {
        var rt = NewRect("~commandPanelGContainer", parent);
        rt.sceneObject.AddComponent<Image>().color = backgroundColor ?? Transparent;
        rt.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var grid = rt.sceneObject.AddComponent<GridLayoutGroup>();
        grid.spacing = spacing ?? Vector2.Zero;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = childAlignment;
        // half of the width the parent's own padding leaves, so that the two columns fit inside the container
        float parentWidth = parent is RectTransform p ? p.rect.width : 0;
        float padding = parent.sceneObject.GetComponent<LayoutGroup>()?.padding.horizontal ?? 0;
        // With a parent 1000 wide and 25 of padding on both sides, each cell is 475 wide. The
        // width is read once, so the parent must already have its size when this is called; a
        // parent that is no RectTransform counts as 0 and gives cells of no width.
        grid.cellSize = new Vector2(System.Math.Max(0, parentWidth - padding) * 0.5f, rowHeight);
        grid.padding = new RectOffset(0, 0, 15, 15);
        rt.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        rt.sceneObject.AddComponent<OnEnableCallback>().SetCallback(() => LayoutRebuilder.ForceRebuildLayoutImmediate(rt));
        return grid;
    }

    /// <summary>
    /// These two checks decide which numeric types get an editor; others, such as byte or short,
    /// count as unsupported. A type added here also needs its own arm in ParseNumber, whose last
    /// arm treats what is left as decimal.
    /// </summary>
    private static bool IsInteger(Type t) => t == typeof(uint) || t == typeof(int) || t == typeof(long) || t == typeof(ulong);
    private static bool IsDecimal(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    /// <summary>
    /// Returns the number boxed as exactly the given type, ready for a reflected call or field.
    /// Empty or malformed text throws FormatException and an integer out of range throws
    /// OverflowException; neither is caught here.
    /// </summary>
    private static object ParseNumber(Type type, string text) => type switch
    {
        _ when type == typeof(uint) => uint.Parse(text, CultureInfo.CurrentCulture),
        _ when type == typeof(int) => int.Parse(text, CultureInfo.CurrentCulture),
        _ when type == typeof(long) => long.Parse(text, CultureInfo.CurrentCulture),
        _ when type == typeof(ulong) => ulong.Parse(text, CultureInfo.CurrentCulture),
        _ when type == typeof(float) => float.Parse(text, CultureInfo.CurrentCulture),
        _ when type == typeof(double) => double.Parse(text, CultureInfo.CurrentCulture),
        _ => decimal.Parse(text, CultureInfo.CurrentCulture),
    };

    /// <summary>
    /// Formats in the current culture, the one ParseNumber reads. Null becomes empty text, and a
    /// string is returned unchanged.
    /// </summary>
    private static string ValueText(object? value) => value is IFormattable f ? f.ToString(null, CultureInfo.CurrentCulture) : value?.ToString() ?? "";

    private static string BoolText(bool value) => value ? "True" : "False";

    /// <summary>Adds the caption and control of one parameter to the container; returns the getter of its value.</summary>
    internal static Func<object?> HandleParameterField(ParameterInfo parameterInfo, SceneObject containerObject)
    {
        // The caption and the control become neighbouring children of the container, caption
        // first. The returned getter reads the control when it is called, so it yields what the
        // user has entered by then.
        var parent = containerObject.transform;
        if (!string.IsNullOrEmpty(parameterInfo.Name))
            CreateStretchText(parent, Color.white, false, TextAnchor.MiddleCenter, false).text = parameterInfo.Name + ":";
        var type = parameterInfo.ParameterType;
        bool hasDefault = parameterInfo.HasDefaultValue;
        // Without a default, reflection reports a DBNull marker rather than null, so the value is
        // read only when a default exists.
        object? defaultValue = hasDefault ? parameterInfo.DefaultValue : null;

        if (type == typeof(bool))
        {
            // The captured local holds the state; the caption only displays it. For
            // SetTrackingLogTypes, trackException starts as True from its default and the other
            // four start as False.
            bool value = hasDefault && defaultValue is bool b && b;
            var button = CreateButton(parent, BoolText(value), _boolToggleTextColor, _boolToggleBGColor);
            var caption = button.GetComponentInChildren<Text>(includeInactive: true)!;
            button.onClick.AddListener(() =>
            {
                value = !value;
                caption.text = BoolText(value);
            });
            return () => value;
        }
        if (IsInteger(type) || IsDecimal(type))
        {
            var field = CreateInputField(parent, null, null, IsInteger(type) ? InputField.ContentType.IntegerNumber : InputField.ContentType.DecimalNumber);
            // Without a default the box starts empty, as for the count of SetMaxTrackedLogCount,
            // and the getter throws until a number has been entered.
            field.text = hasDefault && defaultValue is not null ? ValueText(defaultValue) : "";
            return () => ParseNumber(type, field.text);
        }
        if (type == typeof(string))
        {
            var field = CreateInputField(parent, null, null, InputField.ContentType.Standard);
            field.text = hasDefault ? defaultValue as string ?? "" : "";
            return () => field.text;
        }
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            var dropdown = CreateDropdown(parent, names);
            // A default of LogType.Warning selects index 2. A default value that has no name in
            // the enum leaves the dropdown's initial option in place.
            if (hasDefault && defaultValue is not null && Enum.GetName(type, defaultValue) is { } name)
                dropdown.SetValueWithoutNotify(System.Math.Max(0, Array.IndexOf(names, name)));
            // The value comes from the displayed caption, not from the index, so the captions must
            // remain the exact enum names.
            return () => Enum.Parse(type, dropdown.captionText?.text ?? "");
        }
        // An unsupported type gets a caption but no control, and its value is null, which a
        // reflected call turns into the default for a value type.
        return static () => null;
    }

    /// <summary>"Fetch", an editor and "Set" for a bound static field; nothing for an unsupported type.</summary>
    internal static void HandleFieldRow(FieldInfo field, HorizontalLayoutGroup row)
    {
        var parent = row.transform;
        var type = field.FieldType;
        bool supported = type == typeof(bool) || IsInteger(type) || IsDecimal(type) || type == typeof(string) || type.IsEnum;
        // Leaves before any widget is made, so the row of an unsupported field gets nothing from
        // here.
        if (!supported) return;
        // Widgets appear in the order they are created, so Fetch is made first, although its
        // listener can be added only once the editor it refreshes exists.
        var fetch = CreateButton(parent, "Fetch", _fetchButtonColor, null);
        Button set;
        if (type == typeof(bool))
        {
            // This local is the pending edit. Clicking the toggle changes only the local, Set
            // writes it to the field, and Fetch discards it in favour of the field's current
            // value.
            bool value = field.GetValue(null) is true;
            var toggle = CreateButton(parent, BoolText(value), _boolToggleTextColor, _boolToggleBGColor);
            var caption = toggle.GetComponentInChildren<Text>(includeInactive: true)!;
            toggle.onClick.AddListener(() => { value = !value; caption.text = BoolText(value); });
            set = CreateButton(parent, "Set", _setButtonColor, null);
            fetch.onClick.AddListener(() => { value = field.GetValue(null) is true; caption.text = BoolText(value); });
            set.onClick.AddListener(() => field.SetValue(null, value));
        }
        else if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            var dropdown = CreateDropdown(parent, names);
            // Used both for the first display and by Fetch, so the two match the field to an
            // option in the same way.
            void Select()
            {
                int index = Array.IndexOf(names, field.GetValue(null)?.ToString());
                if (index >= 0) dropdown.value = index; // a flags combination is no single name: keep the option
            }
            Select();
            set = CreateButton(parent, "Set", _setButtonColor, null);
            fetch.onClick.AddListener(Select);
            // Writes the option on display. If the field held a combination that Select could not
            // show, Set replaces it with that single value.
            set.onClick.AddListener(() => field.SetValue(null, Enum.Parse(type, dropdown.captionText?.text ?? "")));
        }
        else
        {
            var input = CreateInputField(parent, null, null,
                IsInteger(type) ? InputField.ContentType.IntegerNumber : IsDecimal(type) ? InputField.ContentType.DecimalNumber : InputField.ContentType.Standard);
            // A null string field shows as an empty box, and Set then stores the box's text rather
            // than null.
            input.text = ValueText(field.GetValue(null));
            set = CreateButton(parent, "Set", _setButtonColor, null);
            fetch.onClick.AddListener(() => input.text = ValueText(field.GetValue(null)));
            // Strings go in as typed. Numbers must first be parsed into the field's own type,
            // because SetValue rejects a string for a numeric field with an ArgumentException.
            if (type == typeof(string)) set.onClick.AddListener(() => field.SetValue(null, input.text));
            else if (IsDecimal(type)) set.onClick.AddListener(() => field.SetValue(null, ParseNumber(type, input.text.Replace(",", "."))));
            else set.onClick.AddListener(() => field.SetValue(null, ParseNumber(type, input.text)));
        }
    }
}
