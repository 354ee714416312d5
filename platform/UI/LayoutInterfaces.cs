namespace Platform.UI;

/// <summary>Reports sizes to a layout group; a negative value means "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Sets sizes and positions: width first, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its own rectangle (fitters); runs before the controllers of the children.</summary>
public interface ILayoutSelfController : ILayoutController;

public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
