namespace Orvio.LocalServer.State;

/// <summary>What all users share on the public-welfare page: the time seeds gathered together, seeded with a believable total.</summary>
public sealed class PublicWelfareState
{
    public int TotalTimeSeed { get; set; } = 1_286_475;
}
