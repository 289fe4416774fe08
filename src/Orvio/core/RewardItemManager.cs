namespace Orvio.Core;

/// <summary>
/// The reward catalogue's service: finds an entry by the code's name, and credits a granted
/// reward to the local user record so the balances shown agree with the server's until the
/// next sync.
/// </summary>
public sealed class RewardItemManager : Singleton<RewardItemManager>
{
    /// <summary>The catalogue in use; the built-in one unless replaced.</summary>
    public RewardItemCatalogue RewardItemSo { get; set; } = RewardItemCatalogue.Create();

    /// <summary>The first entry whose code's member name is exactly <paramref name="code"/> (case matters); null when none is.</summary>
    public RewardItemDomain? FindByCode(string? code)
    {
        if (code is null)
        {
            return null;
        }

        foreach (var domain in RewardItemSo.RewardItemDomains)
        {
            if (string.Equals(domain.Code.ToString(), code, StringComparison.Ordinal))
            {
                return domain;
            }
        }

        return null;
    }

    /// <summary>
    /// Credits <paramref name="amount"/> of the entry's reward to the user store; a time wish is
    /// always exactly one, and the partner's attribute rewards credit nothing locally. A
    /// <paramref name="doSomething"/> that is not blank also writes the activity-log line.
    /// </summary>
    public void ReceiveItem(RewardItemDomain domain, int amount, string? doSomething)
    {
        ArgumentNullException.ThrowIfNull(domain);
        var player = PlayerManager.Instance;
        switch (domain.Code)
        {
            case RewardCodeEnum.TimeDew:
                player.AddTimeDew(amount, doSomething);
                break;
            case RewardCodeEnum.Bonus:
                player.AddBonus(amount, doSomething);
                break;
            case RewardCodeEnum.TimeSeed:
                player.AddTimeSeed(amount, doSomething);
                break;
            case RewardCodeEnum.TimeWish:
                player.AddTimeWish(doSomething);
                break;
            case RewardCodeEnum.Power:
                player.AddPower(amount, doSomething);
                break;
            case RewardCodeEnum.BonusFragment:
                player.AddBonusFragment(amount, doSomething);
                break;
        }
    }
}
