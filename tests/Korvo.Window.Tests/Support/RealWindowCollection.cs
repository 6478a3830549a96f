namespace Korvo.Window.Tests.Support;

/// <summary>
/// The tests that open the real window, one at a time, sharing one <see cref="XTest"/> connection for the whole run.
/// An X server with no clients left resets, and it drops a connection that arrives meanwhile: the next window's
/// XOpenDisplay would fail, which raylib's InitWindow does not check before it calls into GL (a segfault). The shared
/// connection keeps the server from ever reaching no clients between two windows.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealWindowCollection : ICollectionFixture<XTest>
{
    public const string Name = "real window";
}
