using System.Text.Json.Nodes;
using Korvo.Server.Game;
using Korvo.Server.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Korvo.Server.Tests;

public class RouterTests
{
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
    public void BadRequestsAreLoggedAndIgnored(string json, string logged)
    {
        var (router, session, seen, log) = Build();
        router.Dispatch(session, JsonNode.Parse(json));
        Assert.Empty(seen);
        Assert.Contains(log.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains(logged, StringComparison.Ordinal));
        router.Dispatch(session, JsonNode.Parse("""{"en":"ADD","data":{"a":2,"b":2}}"""));
        Assert.Equal(["ADD 4"], seen);
    }

    [Fact]
    public void OnlyOpenHandlersRunBeforeSignInAndLaterRegistrationsReplace()
    {
        var (router, session, seen, _) = Build(signedIn: false);
        router.Dispatch(session, JsonNode.Parse("""{"en":"ADD","data":{"a":1,"b":1}}"""));
        router.Dispatch(session, JsonNode.Parse("""{"en":"OPEN","data":{"x":1}}"""));
        Assert.Equal(["OPEN 1"], seen);
        router.On("OPEN", (_, _) => seen.Add("replaced"), requiresSignIn: false);
        router.Dispatch(session, JsonNode.Parse("""{"en":"OPEN","data":{}}"""));
        Assert.Equal("replaced", seen[^1]);
    }

    [Fact]
    public void AFloodOfBadRequestsIsLoggedOnlyUpToALimit()
    {
        var (router, session, seen, log) = Build();
        for (var i = 0; i < 500; i++)
        {
            router.Dispatch(session, JsonNode.Parse("""{"en":"NOPE","data":{}}"""));
        }

        Assert.Equal(RequestRouter.WarningsPerSession + 1, log.Lines.Count(l => l.Level == LogLevel.Warning));
        router.Dispatch(session, JsonNode.Parse("""{"en":"ADD","data":{"a":1,"b":1}}"""));
        Assert.Equal(["ADD 2"], seen);
    }

    [Fact]
    public void RequestJsonIsLoggedWithSecretsMasked()
    {
        var masked = RequestData.ForLog(JsonNode.Parse("""{"password":"p1","oft":"t1","SerialNumber":"s1","nested":{"oft":"t2"},"un":"Asha"}"""));
        Assert.Equal("""{"password":"***","oft":"***","SerialNumber":"***","nested":{"oft":"***"},"un":"Asha"}""", masked);
    }
}
