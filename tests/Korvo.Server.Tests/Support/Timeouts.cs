namespace Korvo.Server.Tests.Support;

/// <summary>Generous safety limits so that a broken test fails instead of hanging; nothing asserts on them.</summary>
internal static class Timeouts
{
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(15);

    public static CancellationToken Token(TimeSpan? timeout = null) => new CancellationTokenSource(timeout ?? Default).Token;
}
