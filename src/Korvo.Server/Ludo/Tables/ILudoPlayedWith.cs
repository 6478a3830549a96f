namespace Korvo.Server.Ludo.Tables;

/// <summary>Who played a started match with whom, for the friends list. Thread-safe.</summary>
public interface ILudoPlayedWith
{
    /// <summary>Notes that the accounts started a match together.</summary>
    void Record(IReadOnlyList<string> accountIds);

    /// <summary>The accounts this one played with, most recent first.</summary>
    IReadOnlyList<string> Recent(string accountId);
}
