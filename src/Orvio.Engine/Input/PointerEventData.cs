using System.Numerics;

namespace Orvio.Engine;

/// <summary>What a pointer handler is told: positions are canvas pixels.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement; positive scrolls content towards the top.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer when it went down (the raycast hit).</summary>
    public SceneObject? PressedObject { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Engine time of the press, in seconds.</summary>
    public double PressTime { get; internal set; }
}
