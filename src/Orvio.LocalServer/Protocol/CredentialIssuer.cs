using System.Security.Cryptography;
using System.Text;

namespace Orvio.LocalServer.Protocol;

/// <summary>
/// Makes the <c>tk</c> bearer token and the <c>st</c> signing header. <c>st</c> is Base64 of seven pieces
/// joined by "_"; piece 2 is the selector letter and the signing value is the other six pieces joined in
/// the order the letter picks. The orders are shared with the client.
/// </summary>
public static class CredentialIssuer
{
    private const int PieceCount = 7;
    private const int SelectorIndex = 2;
    private const int PieceLength = 6;
    private const string PieceAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const string Selectors = "abc";

    public static Credentials Issue() => Issue(Selectors[RandomNumberGenerator.GetInt32(Selectors.Length)]);

    internal static Credentials Issue(char selector)
    {
        var pieces = new string[PieceCount];
        for (var i = 0; i < PieceCount; i++)
        {
            pieces[i] = i == SelectorIndex
                ? selector.ToString()
                : RandomNumberGenerator.GetString(PieceAlphabet, PieceLength);
        }

        var header = Convert.ToBase64String(Encoding.UTF8.GetBytes(string.Join('_', pieces)));
        var signingValue = new StringBuilder();
        foreach (var index in PieceOrder(selector))
        {
            signingValue.Append(pieces[index]);
        }

        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        return new Credentials(token, header, signingValue.ToString());
    }

    private static ReadOnlySpan<int> PieceOrder(char selector) => selector switch
    {
        'a' => [0, 1, 3, 4, 5, 6],
        'b' => [6, 5, 4, 3, 1, 0],
        'c' => [1, 3, 5, 0, 4, 6],
        _ => throw new ArgumentOutOfRangeException(nameof(selector), selector, "Unknown selector letter."),
    };
}
