/*
 * Checks how the request router turns parsed JSON into handler calls, and what it does with
 * requests it cannot serve. Requests go straight into Dispatch on the test's own thread, with no
 * queue or loop between, so handlers have run by the time it returns and a plain list can record
 * them. Refused requests show up only as captured log lines, which the tests match by level and
 * text. The last test covers the masking of secrets in logged JSON.
 */
using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Tests.Support;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Korvo.Server.Tests;

public class RouterTests
{
    /// <summary>
    /// ADD and BOOM keep the default of needing a signed-in session, and OPEN waives it. With
    /// signedIn false the session has a null AccountId, which is how the router sees it as not
    /// signed in.
    /// </summary>
    private static (RequestRouter Router, Session Session, List<string> Seen, LogCapture Log) Build(bool signedIn = true)
    {
        var log = new LogCapture();
        var router = new RequestRouter(log.CreateLogger("router"));
        var seen = new List<string>();
        var session = new Session("s1", (_, _) => { }) { AccountId = signedIn ? "acc" : null };
        router.On("ADD", (_, d) => seen.Add("ADD " + (d.GetInt("a") + d.GetInt("b"))));
        router.On("BOOM", (_, _) => throw new InvalidOperationException("kaput"));
        router.On("OPEN", (_, d) => seen.Add("OPEN " + d.Count), requiresSignIn: false);
        return (router, session, seen, log);
    }

    /// <summary>
    /// Numbers may arrive as text, even with a leading space: "1" and " 2" still add up to 3.
    /// Absent or null data reaches the handler as an empty object, hence a count of 0.
    /// </summary>
    [Theory]
    [InlineData("""{"en":"ADD","data":{"a":1,"b":2}}""", "ADD 3")]
    [InlineData("""{"en":"ADD","data":{"a":"1","b":" 2"}}""", "ADD 3")]
    [InlineData("""{"en":"OPEN"}""", "OPEN 0")]
    [InlineData("""{"en":"OPEN","data":null}""", "OPEN 0")]
    public void DispatchesByCodeAndReadsFieldsByTheirTextForm(string json, string expected)
    {
        var (router, session, seen, _) = Build();
        router.Dispatch(session, JsonNode.Parse(json));
        Assert.Equal([expected], seen);
    }

    /// <summary>
    /// Each row must parse as JSON, since the refusal has to come from Dispatch and not from the
    /// parser. The malformed case is therefore a JSON string holding broken text, and the lone
    /// surrogates are escapes that fail only when the value is read as text. The code "add" shows
    /// that event codes are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("""{"en":"ADD","data":{"a":1}}""", "missing or mistyped \"b\"")]
    [InlineData("""{"en":"ADD","data":{"a":1.5,"b":2}}""", "missing or mistyped \"a\"")]
    [InlineData("""{"en":"ADD","data":{"a":true,"b":2}}""", "missing or mistyped \"a\"")]
    [InlineData("""{"en":"ADD","data":[1,2]}""", "is not an object")]
    [InlineData("""{"en":"add","data":{}}""", "unknown event code")]
    [InlineData("""{"en":"NOPE","data":{}}""", "unknown event code")]
    [InlineData("""{"data":{}}""", "no event code")]
    [InlineData("""{"en":5}""", "no event code")]
    [InlineData("\"{broken\"", "malformed JSON")]
    [InlineData("[1,2]", "no event code")]
    [InlineData("""{"en":"BOOM","data":{}}""", "handler failed")]
    [InlineData("""{"en":"\ud800","data":{}}""", "\"en\" is not valid text")]
    [InlineData("""{"en":"ADD","data":{"a":"\udc00","b":2}}""", "\"a\" is not valid text")]
    public void BadRequestsAreLoggedAndIgnored(string json, string logged)
    {
        var (router, session, seen, log) = Build();
        router.Dispatch(session, JsonNode.Parse(json));
        Assert.Empty(seen);
        Assert.Contains(log.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains(logged, StringComparison.Ordinal));
        // A good request on the same session still works, so neither a refusal nor a throwing
        // handler leaves the router or session unusable.
        router.Dispatch(session, JsonNode.Parse("""{"en":"ADD","data":{"a":2,"b":2}}"""));
        Assert.Equal(["ADD 4"], seen);
    }

    [Fact]
    public void OnlyOpenHandlersRunBeforeSignInAndLaterRegistrationsReplace()
    {
        var (router, session, seen, _) = Build(signedIn: false);
        // ADD is dropped because the session has no account, while OPEN runs and counts the one
        // field x.
        router.Dispatch(session, JsonNode.Parse("""{"en":"ADD","data":{"a":1,"b":1}}"""));
        router.Dispatch(session, JsonNode.Parse("""{"en":"OPEN","data":{"x":1}}"""));
        Assert.Equal(["OPEN 1"], seen);
        router.On("OPEN", (_, _) => seen.Add("replaced"), requiresSignIn: false);
        router.Dispatch(session, JsonNode.Parse("""{"en":"OPEN","data":{}}"""));
        Assert.Equal("replaced", seen[^1]);
    }

    [Fact]
    public void AFloodOfBadRequestsIsLoggedOnlyUpToALimitPerConnectionAndInTotal()
    {
        // The fake clock stands still until advanced, so the whole flood falls within one minute
        // of the throttle.
        var time = new FakeTimeProvider();
        var log = new LogCapture();
        var router = new RequestRouter(log.CreateLogger("router"), new BadRequestThrottle(time, perConnectionPerMinute: 3, totalPerMinute: 5));
        var seen = new List<string>();
        router.On("ADD", (_, d) => seen.Add("ADD " + (d.GetInt("a") + d.GetInt("b"))));
        router.On("BOOM", (_, _) => throw new InvalidOperationException("kaput"));
        var one = new Session("s1", (_, _) => { }) { AccountId = "a1" };
        var two = new Session("s2", (_, _) => { }) { AccountId = "a2" };
        var huge = new string('x', 100_000);
        // The two sessions alternate, so the five lines go one, two, one, two, one; then the total
        // is spent. The huge code also tests that a logged line is cut to the maximum length.
        for (var i = 0; i < 500; i++)
        {
            router.Dispatch(one, JsonNode.Parse("""{"en":"NOPE","data":{}}"""));
            router.Dispatch(two, new JsonObject { ["en"] = huge });
        }

        Assert.Equal(5, log.Lines.Count(l => l.Level >= LogLevel.Warning)); // 3 for the first, 2 left in total
        Assert.All(log.Lines, l => Assert.True(l.Text.Length <= ThrottledLoggerFactory.MaxLineLength + 1));
        // The throttle limits logging only: a valid request is still handled after the allowance
        // is spent.
        router.Dispatch(one, JsonNode.Parse("""{"en":"ADD","data":{"a":1,"b":1}}"""));
        Assert.Equal(["ADD 2"], seen);

        time.Advance(TimeSpan.FromMinutes(1));
        for (var i = 0; i < 3; i++)
        {
            router.Dispatch(one, JsonNode.Parse("""{"en":"BOOM","data":{}}"""));
        }

        // Skips the five lines of the first minute. Of 1000 bad requests 995 went unlogged, and
        // that count comes first, followed by one line for each of the three BOOM calls.
        var after = log.Lines.Where(l => l.Level >= LogLevel.Warning).Skip(5).ToList();
        Assert.Equal("995 more bad-request lines were not logged", after[0].Text);
        Assert.EndsWith(" kaput", after[1].Text, StringComparison.Ordinal); // the first fault of its kind: with its exception
        Assert.Contains("(InvalidOperationException: kaput)", after[2].Text, StringComparison.Ordinal); // later ones: one short line
        Assert.Equal(4, after.Count);
    }

    [Fact]
    public void RequestJsonIsLoggedWithSecretsMasked()
    {
        // Masking goes by field name at any depth shown here, and leaves other fields such as un
        // readable. SerialNumber counts as a secret because a Google sign-up carries its token
        // there.
        var masked = RequestData.ForLog(JsonNode.Parse("""{"password":"p1","oft":"t1","SerialNumber":"s1","nested":{"oft":"t2"},"un":"Asha"}"""));
        Assert.Equal("""{"password":"***","oft":"***","SerialNumber":"***","nested":{"oft":"***"},"un":"Asha"}""", masked);
    }
}
