using System.Numerics;

namespace Orvio.Focus;

/// <summary>
/// The swipe of a today row: a drag that first goes right slides the row (far enough, it deletes
/// it); one that first goes up scrolls the list; anything else does nothing. Distances are the
/// pointer's travel divided by five.
/// </summary>
public sealed class TodayFocusItemDragController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float HorDragMinDis = 5.0f;
    public const float HorDragMaxDis = 61.0f;
    public const float VerDragMinDis = 10.0f;

    /// <summary>The pointer's travel per unit of the swipe.</summary>
    public const float DragScale = 5f;

    private Vector2 _mouseStartPos;
    private Vector2 _topViewPos;
    private ScrollView? _scroll;

    public TodayFocusItemController TodayFocusItemController { get; set; } = null!;

    public SceneObject TopView { get; set; } = null!;

    public bool IsHorizontalD { get; private set; }

    public bool IsVerticalD { get; private set; }

    public bool IsDeleted { get; private set; }

    public void OnBeginDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // From the press, not from where the engine decided it is a drag, so the whole travel counts.
        _mouseStartPos = data.PressPosition;
        _topViewPos = TopView.Rect.AnchoredPosition;
        IsHorizontalD = false;
        IsVerticalD = false;
        IsDeleted = false;
        _scroll = FindScroll();
        _scroll?.OnBeginDrag(data);
    }

    public void OnDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (TodayFocusItemController.IsRemoving)
        {
            return;
        }

        var dx = (data.Position.X - _mouseStartPos.X) / DragScale;
        if (IsHorizontalD)
        {
            IsDeleted = dx > HorDragMaxDis;
            TopView.Rect.AnchoredPosition = _topViewPos with { X = _topViewPos.X + Math.Clamp(dx, 0f, HorDragMaxDis) };
        }
        else if (IsVerticalD)
        {
            _scroll?.OnDrag(data);
        }
        else if (dx > HorDragMinDis)
        {
            IsHorizontalD = true;
        }
        else if ((_mouseStartPos.Y - data.Position.Y) / DragScale > VerDragMinDis)
        {
            // Screen y grows downwards: only a drag up the screen scrolls.
            IsVerticalD = true;
        }
    }

    public void OnEndDrag(PointerEventData data)
    {
        // The list was told of the drag's start; it must hear of its end too, or it stays held.
        _scroll?.OnEndDrag(data);
        if (IsDeleted)
        {
            TodayFocusItemController.Remove();
        }
        else if (!TodayFocusItemController.IsRemoving)
        {
            TopView.Rect.AnchoredPosition = _topViewPos;
        }

        IsHorizontalD = false;
        IsVerticalD = false;
        IsDeleted = false;
    }

    private ScrollView? FindScroll()
    {
        for (var node = Owner.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<ScrollView>() is { } scroll)
            {
                return scroll;
            }
        }

        return null;
    }
}
