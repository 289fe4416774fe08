/*
 * Turns the server's configuration payload into a list of deferred assignments and later plays
 * them onto a settings record. Read copies the payload's members into a dictionary, and Collect
 * turns each recognised key into a small action that holds the converted value. ApplyTo then runs
 * those actions in the order they were collected. Reading touches no settings, so the caller
 * chooses when and on which record the changes land.
 */
using System.Text.Json;

namespace Orvio.Core;

/// <summary>
/// The configuration sync's reply: every configuration key it holds, and the version stamp, as
/// changes of the settings record. All are read before any is applied, so a bad value changes
/// nothing. No keys at all (a null or empty payload) is no change.
/// </summary>
public sealed class ConfigReply : IReply<ConfigReply>
{
    /// <summary>
    /// Filled by Read before construction and not added to afterwards. The actions hold converted
    /// values rather than JSON elements, so they don't depend on the parsed document staying alive.
    /// </summary>
    private readonly List<Action<GlobalSettings>> _changes;

    private ConfigReply(List<Action<GlobalSettings>> changes) => _changes = changes;

    /// <summary>The reply held no keys.</summary>
    public bool IsEmpty => _changes.Count == 0;

    public static ConfigReply Read(JsonElement records)
    {
        var changes = new List<Action<GlobalSettings>>();
        if (ReplyFields.OfOptional(records, "config") is null)
        {
            return new ConfigReply(changes);
        }

        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in records.EnumerateObject())
        {
            // The indexer lets the last duplicate win where Add would throw: two "version" members
            // "1" and "2" leave "2". Names match by exact case.
            result[member.Name] = member.Value;
        }

        try
        {
            Collect(result, changes);
        }
        catch (FormatException exception)
        {
            // Rethrown as the reply's own error type with the cause kept. Changes collected before
            // the bad value are dropped with the local list.
            throw new ReplyFormatException(exception.Message, exception);
        }

        return new ConfigReply(changes);
    }

    /// <summary>Writes every change into <paramref name="settings"/>.</summary>
    public void ApplyTo(GlobalSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // The list isn't consumed, so a second call repeats the same assignments. If one throws,
        // the earlier ones stay applied.
        foreach (var change in _changes)
        {
            change(settings);
        }
    }

    private static void Collect(Dictionary<string, JsonElement> result, List<Action<GlobalSettings>> changes)
    {
        // Without a usable "config" object this block is skipped, but the version below is still
        // read.
        if (result.ContainsKey("config") && result.GetObjectValue<Dictionary<string, JsonElement>>("config") is { } config)
        {
            // Keys are paired with properties by hand, so a new setting needs its own line here;
            // an unlisted key is ignored.
            config.GetIntValue("BonusFragmentCompound", v => changes.Add(s => s.BonusFragmentCompound = v));
            config.GetIntValue("FlowerPlantConsume", v => changes.Add(s => s.FlowerPlantConsume = v));
            config.GetIntValue("FlowerLifeDay", v => changes.Add(s => s.FlowerLifeDay = v));
            config.GetStringValue("ResourceCodeKey", v => changes.Add(s => s.ResourceCodeKey = v));
            config.GetStringValue("BizKey", v => changes.Add(s => s.BizKey = v));
            config.GetStringValue("CodeKey", v => changes.Add(s => s.CodeKey = v));
            config.GetIntValue("DaoRangeDestroyLimit", v => changes.Add(s => s.DaoRangeDestroyLimit = v));
            config.GetIntValue("AdsPlayFocusDuration", v => changes.Add(s => s.AdsPlayFocusDuration = v));
            config.GetIntValue("AdsPlayProbBase", v => changes.Add(s => s.AdsPlayProbBase = v));
            config.GetIntValue("AdsPlayProbSize", v => changes.Add(s => s.AdsPlayProbSize = v));
            config.GetIntValue("RedCarpConvert", v => changes.Add(s => s.RedCarpConvert = v));
            config.GetIntValue("GreenCarpConvert", v => changes.Add(s => s.GreenCarpConvert = v));
            config.GetIntValue("MateBattleUpDayTimes", v => changes.Add(s => s.MateBattleUpDayTimes = v));
            config.GetIntValue("AdsPlayRedCarp", v => changes.Add(s => s.AdsPlayRedCarp = v));
            config.GetIntValue("AdsPlayGreenCarp", v => changes.Add(s => s.AdsPlayGreenCarp = v));
            config.GetIntValue("TimeCoinThreshold", v => changes.Add(s => s.TimeCoinThreshold = v));
            config.GetIntValue("ChallengeFee", v => changes.Add(s => s.ChallengeFee = v));
            config.GetIntValue("TimingAtWill15", v => changes.Add(s => s.TimingAtWill15 = v));
            config.GetIntValue("TimingAtWill25", v => changes.Add(s => s.TimingAtWill25 = v));
            config.GetIntValue("GuideFocusTime", v => changes.Add(s => s.GuideFocusTime = v));
            config.GetBoolValue("IsShowPopAtWill", v => changes.Add(s => s.IsShowPopAtWill = v));
            config.GetStringValue("MediationAppId", v => changes.Add(s => s.MediationAppId = v));
            config.GetStringValue("ServiceLink", v => changes.Add(s => s.ServiceLink = v));
            config.GetStringValue("RewardVideoNormalCode", v => changes.Add(s => s.RewardVideoNormalCode = v));
        }

        // Read from the outer object, not from "config". Being collected last, the stamp is
        // written only after the values it belongs to.
        result.GetStringValue("version", v => changes.Add(s => s.ConfigVersion = v));
    }
}
