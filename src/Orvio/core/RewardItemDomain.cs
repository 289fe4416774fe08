namespace Orvio.Core;

/// <summary>One entry of the reward catalogue: how a reward code looks in reward cells and tooltips.</summary>
public sealed class RewardItemDomain
{
    /// <summary>The reward's name.</summary>
    public string Title { get; set; } = string.Empty;

    /// <summary>Its unit word ("枚", "颗", "点").</summary>
    public string UnitDesc { get; set; } = string.Empty;

    public RewardCodeEnum Code { get; set; }

    /// <summary>Carried with the entry; nothing reads it.</summary>
    public RewardTypeEnum RewardType { get; set; }

    public Sprite? ImageSprite { get; set; }

    /// <summary>Reward cells show a shine behind a valuable reward.</summary>
    public bool IsValuable { get; set; }

    /// <summary>Reward cells draw a gradient from <see cref="FromColor"/> to <see cref="ToColor"/>.</summary>
    public bool IsGradient { get; set; }

    public Color FromColor { get; set; }

    public Color ToColor { get; set; }

    /// <summary>The gradient's angle in degrees.</summary>
    public float Angle { get; set; } = -90f;

    /// <summary>The chance shown in reward cells, as a fraction.</summary>
    public float Rate { get; set; } = 0.8f;

    /// <summary>The second chance shown beside it, as a fraction.</summary>
    public float MakeUpRate { get; set; }

    /// <summary>The tooltip's first line.</summary>
    public string? Desc1 { get; set; }

    /// <summary>The tooltip's second line.</summary>
    public string? Desc2 { get; set; }
}
