namespace Orvio.Player;

/// <summary>What a mail is; travels as the member name.</summary>
public enum EmailTypeEnum
{
    Reward = 0,

    /// <summary>A notice, such as the ones the program writes itself.</summary>
    Notice = 1,
}
