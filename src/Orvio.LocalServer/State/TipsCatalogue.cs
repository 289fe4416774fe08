namespace Orvio.LocalServer.State;

/// <summary>
/// The tips every user shares, each with the catalogue revision it last changed in (the tips'
/// version stamp is the highest revision, so a client that holds revision 1 is sent only what
/// revision 2 changed). Seeded on first use, the same every time, in Chinese, for every location
/// the program reads; the focus, reward and flower lines are left to the client's own texts.
/// </summary>
public sealed class TipsCatalogue
{
    /// <summary>
    /// The application version number of the 1.0.0 release (the version text without its dots): the
    /// seed's lines for the builds before it end at one less, those from it on begin at it.
    /// </summary>
    public const int FirstRelease = 100;

    public List<Tip> Tips { get; set; } = Seed();

    /// <summary>The tips' version: the revision of the latest change.</summary>
    public int Revision => Tips.Count == 0 ? 0 : Tips.Max(static t => t.Revision);

    /// <summary>The live guide step of that id, or none.</summary>
    public Tip? FindGuideStep(string tipId) =>
        Tips.Find(t => t.Status != 0 && string.Equals(t.Id, tipId, StringComparison.Ordinal) && t.Location.StartsWith("Guid", StringComparison.Ordinal));

    // The seeded tips are data: State/Seeds/tips.json, a row per tip in the order of their ids. The
    // first revision holds the home, share, help and notification lines; the second the guides of
    // every page, the rest of the help texts and page lines, and the lines for some versions only
    // (one for the builds before the first release, one from it on, a welcome shown three times at most).
    // Read once; every catalogue made (also each one read back from the database) starts from its own copies.
    private static readonly List<Tip> _seed = SeedData.Read<List<Tip>>("tips.json");

    private static List<Tip> Seed() => _seed.ConvertAll(static t => t.Copy());

    public sealed class Tip
    {
        public string Id { get; set; } = string.Empty;

        /// <summary>The member name of a tip or help location.</summary>
        public string Location { get; set; } = string.Empty;

        public string? Title { get; set; }

        /// <summary>May hold backslash escapes; the client decodes them.</summary>
        public string? Content { get; set; }

        public int Sequence { get; set; }

        public int ShowLimit { get; set; }

        public int? VersionMin { get; set; }

        public int? VersionMax { get; set; }

        public string? Buttons { get; set; }

        public string? Rewards { get; set; }

        /// <summary>0: withdrawn.</summary>
        public int Status { get; set; }

        public bool UserTrigger { get; set; }

        /// <summary>The catalogue revision the tip was last changed in.</summary>
        public int Revision { get; set; }

        // Every member is a value or a text, so a shallow copy shares nothing that changes.
        internal Tip Copy() => (Tip)MemberwiseClone();
    }
}
