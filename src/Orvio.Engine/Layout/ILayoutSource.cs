namespace Orvio.Engine;

/// <summary>A component that knows how big its object wants to be (text, for one).</summary>
public interface ILayoutSource
{
    float PreferredWidth { get; }

    float PreferredHeightFor(float width);
}

/// <summary>A component told the object's final size at the end of its layout.</summary>
public interface ILayoutReceiver
{
    void OnLayout(float width, float height);
}

/// <summary>A component that adjusts things once the layout of its subtree is known (scroll views).</summary>
public interface IAfterLayout
{
    void AfterLayout();
}
