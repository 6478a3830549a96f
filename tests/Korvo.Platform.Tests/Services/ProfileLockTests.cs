/*
 * Checks, in a temp folder that is new for each test, that a profile is held by one lock at a
 * time, that disposing the lock frees the profile, and that a leftover file alone holds nothing.
 */
using Korvo.Platform.Services;

namespace Korvo.Platform.Tests.Services;

public sealed class ProfileLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Profile(string name) => PlatformPaths.Under(_dir.Path, name).ConfigFolder;

    [Fact]
    public void A_second_lock_on_the_same_profile_is_refused_until_the_first_is_released()
    {
        using (var first = ProfileLock.TryAcquire(Profile("alice")))
        {
            Assert.NotNull(first);
            // Refusal is reported as null, not by an exception, even when the same process asks
            // twice.
            Assert.Null(ProfileLock.TryAcquire(Profile("alice")));
        }

        using var again = ProfileLock.TryAcquire(Profile("alice"));
        Assert.NotNull(again);
    }

    [Fact]
    public void Different_profiles_run_side_by_side()
    {
        using var alice = ProfileLock.TryAcquire(Profile("alice"));
        using var bob = ProfileLock.TryAcquire(Profile("bob"));
        Assert.NotNull(alice);
        Assert.NotNull(bob);
    }

    [Fact]
    public void A_lock_file_left_by_an_ended_run_does_not_block()
    {
        // WriteAllText does not create folders, so the profile folder has to exist before the
        // leftover file is planted.
        Directory.CreateDirectory(Profile("alice"));
        File.WriteAllText(Path.Combine(Profile("alice"), ProfileLock.FileName), "12345");
        using var held = ProfileLock.TryAcquire(Profile("alice"));
        Assert.NotNull(held);
    }
}
