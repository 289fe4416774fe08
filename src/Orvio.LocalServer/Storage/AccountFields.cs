namespace Orvio.LocalServer.Storage;

/// <summary>
/// What an account holds besides its times: the same fields in the account's row and in the copy
/// of it the server hands out (<see cref="State.UserRecord"/>), which differ only in how they keep time.
/// </summary>
public abstract class AccountFields
{
    /// <summary>Numeric text of 16 digits: the client drops the first 5 for "u" and the first 9 for parked files.</summary>
    public string Id { get; set; } = string.Empty;

    /// <summary>The user's own share code.</summary>
    public string Code { get; set; } = string.Empty;

    /// <summary>The social login bound to the account; bound accounts never expire.</summary>
    public string? SocialCode { get; set; }

    public string? Nickname { get; set; }

    public bool Expired { get; set; }

    public string? Addressee { get; set; }

    public string? Phone { get; set; }

    public string? Address { get; set; }

    /// <summary>Share code of the user whose link installed the app; the first one accepted stays.</summary>
    public string? InstallBy { get; set; }

    public string? WakeupBy { get; set; }

    public string? InstallChannel { get; set; }

    public string? DeviceModel { get; set; }

    /// <summary>Copies every field, identity included: a row read out as a record.</summary>
    public void CopyAllTo(AccountFields target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Id = Id;
        target.Code = Code;
        target.SocialCode = SocialCode;
        target.Expired = Expired;
        CopyEditableTo(target);
    }

    /// <summary>
    /// Copies the fields a change of the account may set; the id, the codes and the expiry are
    /// the server's own and stay as they are.
    /// </summary>
    public void CopyEditableTo(AccountFields target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Nickname = Nickname;
        target.Addressee = Addressee;
        target.Phone = Phone;
        target.Address = Address;
        target.InstallBy = InstallBy;
        target.WakeupBy = WakeupBy;
        target.InstallChannel = InstallChannel;
        target.DeviceModel = DeviceModel;
    }
}
