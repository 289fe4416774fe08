namespace Orvio.Core;

/// <summary>
/// One HEAD request of the server-time sync: the reply's headers when the site answered,
/// null when it did not. <paramref name="isTip"/> asks for the network tips of the server client.
/// </summary>
public delegate Task<IReadOnlyDictionary<string, string>?> HeadRequest(string url, bool isTip);
