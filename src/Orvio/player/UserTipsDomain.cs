using System.Globalization;

namespace Orvio.Player;

/// <summary>
/// One of the server's tips: a text placed at a location (a <see cref="UserTipsEnum"/> or
/// <see cref="HelpTipsEnum"/> member name), perhaps limited in shows or to some application
/// versions; for a guide step also its buttons and rewards, for a notification tip its hour.
/// </summary>
public class UserTipsDomain : BaseDomain
{
    private const char PairSeparate = ';';
    private const char PartSeparate = ',';

    /// <summary>The member name of the location, matched exactly.</summary>
    public string? Location { get; set; }

    /// <summary>Also the title of a notification tip.</summary>
    public string? Title { get; set; }

    /// <summary>The text, stored already unescaped.</summary>
    public string? Content { get; set; }

    /// <summary>Order within the location; the step number of a guide step.</summary>
    public int Sequence { get; set; }

    /// <summary>Above 0: the tip is hidden once its action counter reaches this; 0 or less: no limit.</summary>
    public int ShowLimit { get; set; }

    /// <summary>The lowest application version number that sees the tip, inclusive.</summary>
    public int? VersionMin { get; set; }

    /// <summary>The highest application version number that sees the tip, inclusive.</summary>
    public int? VersionMax { get; set; }

    /// <summary>A guide step's buttons, "label,number;" pairs (0 or less closes the guide, else the next step's sequence); a notification tip's hour of the day.</summary>
    public string? Buttons { get; set; }

    /// <summary>A reward string granted when a guide is closed from this step.</summary>
    public string? Rewards { get; set; }

    /// <summary>0 means withdrawn; withdrawn tips are never stored.</summary>
    public int Status { get; set; }

    /// <summary>The guide that starts with this tip waits for the user's help button instead of opening by itself.</summary>
    public bool UserTrigger { get; set; }

    /// <summary>The pairs of <see cref="Buttons"/> (further parts of a pair ignored); null when there are no buttons.</summary>
    /// <exception cref="FormatException">An empty piece, a piece without "," or a number that is not whole.</exception>
    public List<KeyValuePair<string, int>>? GetButtons()
    {
        if (Buttons is null)
        {
            return null;
        }

        var pairs = new List<KeyValuePair<string, int>>();
        foreach (var piece in Buttons.Split(PairSeparate))
        {
            var parts = piece.Split(PartSeparate);
            if (parts.Length < 2)
            {
                throw new FormatException("A guide button without a number: \"" + piece + "\".");
            }

            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var next))
            {
                throw new FormatException("A guide button's number is not whole: \"" + piece + "\".");
            }

            pairs.Add(new KeyValuePair<string, int>(parts[0], next));
        }

        return pairs;
    }

    /// <summary>True when the tip has at least one button; a malformed <see cref="Buttons"/> is logged and counts as none.</summary>
    public bool IsValid()
    {
        try
        {
            return GetButtons() is { Count: > 0 };
        }
        catch (FormatException)
        {
            GameEngine.CurrentOrNull?.Log.Error(string.Format(CultureInfo.InvariantCulture, "引导词格式错误：{0}-{1}-{2}", Location, Sequence, Buttons));
            return false;
        }
    }
}
