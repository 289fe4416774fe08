namespace Orvio.Focus;

/// <summary>Which of the six growth-stage pictures (index 0 to 5) a flower shows: its pot tile, the chooser's slots and the focus page's bar.</summary>
public static class FlowerStage
{
    /// <summary>The number of stage pictures.</summary>
    public const int Count = 6;

    /// <summary>No flower 0; ripe 5; else kept days 0, 1, 2 give 1, 2, 3, kept days 3 to 5 give 4, more give 5.</summary>
    public static int CalculateFlowerStageIndex(FlowerDomain? flower)
    {
        if (flower is null)
        {
            return 0;
        }

        if (flower.IsCanHarvest())
        {
            return Count - 1;
        }

        return flower.KeepDays switch
        {
            < 3 => flower.KeepDays + 1,
            <= 5 => 4,
            _ => 5,
        };
    }
}
