/*
 * Builds bot players for Ludo tables and recognises them later by id. Create puts IdPrefix on the
 * ids it makes and IsBotId tests for that prefix, so both must keep sharing it.
 */
using System.Security.Cryptography;
using Korvo.Server.Ludo.Tables;

namespace Korvo.Server.Bots;

/// <summary>Makes bot players: their names say they are bots, their ids never name an account.</summary>
public static class BotNames
{
    public const string IdPrefix = "bot_";
    public const string NamePrefix = "Bot ";

    public static bool IsBotId(string accountId) => accountId.StartsWith(IdPrefix, StringComparison.Ordinal);

    public static LudoPlayer Create(IReadOnlyList<string> names, Random random, IReadOnlySet<string> taken)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(taken);
        // Names are compared with the prefix already on, so taken must hold full names such as
        // "Bot Ann".
        List<string> free = names.Select(n => NamePrefix + n).Where(n => !taken.Contains(n)).ToList();
        // The upper bound is exclusive: the fallback gives "Bot 100" to "Bot 999".
        string name = free.Count > 0
            ? free[random.Next(free.Count)]
            : NamePrefix + random.Next(100, 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string id = IdPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        return new LudoPlayer(id, name, "", "guest", IsBot: true);
    }
}
