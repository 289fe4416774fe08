/*
 * Arranges children in equal cells, ignoring their own preferred sizes. The layout pass measures
 * through PreferredWidth and PreferredHeight and positions through Arrange, and each of these
 * refills the shared item list with Collect before counting anything. PreferredHeight and Arrange
 * both take the column count from Columns, so a height measured for some width matches the rows
 * later placed at that width.
 */
using System.Numerics;

namespace Orvio.Engine;

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private readonly List<SceneObject> _items = new();
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _gridSpacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }

    public Vector2 GridSpacing { get => _gridSpacing; set => Set(ref _gridSpacing, value); }

    public GridConstraint Constraint { get => _constraint; set => Set(ref _constraint, value); }

    /// <summary>
    /// Clamped to at least 1 because the count is used as a divisor and as a column count.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    /// <summary>
    /// No width is known yet, so a flexible grid asks for a nearly square shape: 10 children give 4
    /// columns, which with 100-wide cells and a spacing of 10 is 430 plus padding.
    /// </summary>
    internal override float PreferredWidth(LayoutPass pass)
    {
        Collect();
        var columns = _constraint switch
        {
            GridConstraint.FixedColumnCount => _constraintCount,
            GridConstraint.FixedRowCount => (int)Math.Ceiling(_items.Count / (float)_constraintCount),
            _ => (int)Math.Ceiling(Math.Sqrt(_items.Count)),
        };
        return Padding.Horizontal + Span(Math.Max(columns, 0), _cellSize.X, _gridSpacing.X);
    }

    internal override float PreferredHeight(LayoutPass pass, float width)
    {
        Collect();
        var rows = (int)Math.Ceiling(_items.Count / (float)Columns(width));
        return Padding.Vertical + Span(rows, _cellSize.Y, _gridSpacing.Y);
    }

    internal override void Arrange(LayoutPass pass, float width, float height)
    {
        Collect();
        var columns = Columns(width);
        var rows = (int)Math.Ceiling(_items.Count / (float)columns);
        // Aligns the cells really filled: 2 children in a 5-column grid are centred as a block of
        // 2.
        var usedColumns = Math.Min(columns, _items.Count);
        var blockW = Span(usedColumns, _cellSize.X, _gridSpacing.X);
        var blockH = Span(rows, _cellSize.Y, _gridSpacing.Y);
        var startX = Padding.Left + ((width - Padding.Horizontal - blockW) * AlignFraction(ChildAlignment, horizontal: true));
        var startY = Padding.Top + ((height - Padding.Vertical - blockH) * AlignFraction(ChildAlignment, horizontal: false));
        for (var i = 0; i < _items.Count; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var x = startX + (column * (_cellSize.X + _gridSpacing.X));
            var y = startY + (row * (_cellSize.Y + _gridSpacing.Y));
            pass.Place(_items[i], new RectF(x, y, _cellSize.X, _cellSize.Y));
        }
    }

    private int Columns(float width)
    {
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                return _constraintCount;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (int)Math.Ceiling(_items.Count / (float)_constraintCount));
            default:
                // One extra spacing is added because n cells have n - 1 gaps: 320 of room with
                // 100-wide cells and a spacing of 10 gives 330 / 110 = 3 columns.
                var inner = width - Padding.Horizontal + _gridSpacing.X;
                return Math.Max(1, (int)Math.Floor(inner / (_cellSize.X + _gridSpacing.X)));
        }
    }

    /// <summary>
    /// Without the zero case, an empty grid would measure as minus one spacing.
    /// </summary>
    private static float Span(int count, float cell, float spacing) =>
        count <= 0 ? 0 : (count * cell) + ((count - 1) * spacing);

    private void Collect()
    {
        _items.Clear();
        foreach (var child in Owner.Children)
        {
            if (LayoutPass.TakesPart(child))
            {
                _items.Add(child);
            }
        }
    }
}
