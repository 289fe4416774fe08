using System.Reflection;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Storage;

/// <summary>
/// The account copies walk every field by reflection, so a field added later and left out of a
/// copy fails here instead of silently going missing from the record or from a change.
/// </summary>
public sealed class AccountFieldsTests
{
    private static readonly string[] _identity = [nameof(AccountFields.Id), nameof(AccountFields.Code), nameof(AccountFields.SocialCode), nameof(AccountFields.Expired)];

    private static readonly PropertyInfo[] _fields = typeof(AccountFields).GetProperties(BindingFlags.Public | BindingFlags.Instance);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copy_CarriesEveryFieldItMayAndLeavesIdentityOnAnEdit(bool all)
    {
        var source = new UserRecord();
        var target = new UserRow();
        foreach (var field in _fields)
        {
            field.SetValue(source, field.PropertyType == typeof(bool) ? true : "from-" + field.Name);
            field.SetValue(target, field.PropertyType == typeof(bool) ? false : "kept-" + field.Name);
        }

        if (all)
        {
            source.CopyAllTo(target);
        }
        else
        {
            source.CopyEditableTo(target);
        }

        foreach (var field in _fields)
        {
            var expected = all || !_identity.Contains(field.Name)
                ? field.GetValue(source)
                : field.PropertyType == typeof(bool) ? false : "kept-" + field.Name;
            Assert.True(Equals(expected, field.GetValue(target)), $"{field.Name}: expected {expected}, got {field.GetValue(target)}");
        }
    }
}
