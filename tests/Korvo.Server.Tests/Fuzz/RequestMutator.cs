using System.Text;
using System.Text.Json.Nodes;

namespace Korvo.Server.Tests.Fuzz;

/// <summary>
/// Seeded mutations of the game's requests: fields removed or retyped, wrong codes, deep nesting, huge strings,
/// broken text and broken envelopes. The same seed gives the same frames.
/// </summary>
internal sealed class RequestMutator(int seed)
{
    private static readonly (string En, string Data)[] Templates =
    [
        ("SETTING", """{"mu":1}"""),
        ("MP", """{}"""),
        ("PD", """{}"""),
        ("GACM", """{}"""),
        ("GAFL", """{"type":"GAME"}"""),
        ("GMDS", """{}"""),
        ("GWA", """{"game_id":"","mode_id":"","ms":4,"bv":100,"from_plus":false,"is_teamup":false}"""),
        ("FTAJ", """{"ms":2,"bv":10,"is_teamup":false,"color":"blue","gt":"normal"}"""),
        ("RC", """{"si":0,"tbid":""}"""),
        ("MUK", """{"si":0,"kukari":1,"dv":6}"""),
        ("UADR", """{"isAuto":true}"""),
        ("SMIT", """{"msg":"Hello!"}"""),
        ("SEMOJI", """{"emoji":"1"}"""),
        ("RJT", """{}"""),
        ("GGML", """{}"""),
        ("LT", """{"uid":""}"""),
        ("LTT", """{}"""),
        ("SP", """{"det":"android","DeviceId":"fuzz-device","ult":"guest","_id":""}"""),
    ];

    private readonly Random _rng = new(seed);

    /// <summary>The next "42" frame to send: valid requests, mutated ones and invalid ones.</summary>
    public string Next() => Next(_rng.Next(16));

    /// <summary>A request that no handler may act on: unknown code, broken text or envelope, data not an object.</summary>
    public string NextInvalid() => Next(_rng.Next(4));

    private string Next(int kind)
    {
        var (en, dataText) = Templates[_rng.Next(Templates.Length)];
        var data = JsonNode.Parse(dataText)!.AsObject();
        JsonNode envelope = new JsonObject { ["en"] = en, ["data"] = data };
        switch (kind)
        {
            case 0:
                envelope["en"] = WrongCode(en);
                break;
            case 1:
                envelope = BrokenEnvelope(envelope.AsObject());
                break;
            case 2:
                return "42" + new JsonArray("req", envelope).ToJsonString().Replace("\"" + en + "\"", "\"\\ud800" + en + "\"", StringComparison.Ordinal);
            case 3:
                // Past the transport's depth limit the connection is closed: only now and then.
                return "42[\"req\"," + DeepNesting(_rng.Next(40) == 0 ? 3000 : 50) + "]";
            case 4 or 5 or 6 or 7:
                break; // a well-formed request, so that matches start and moves are made
            default:
                for (int i = 0, n = 1 + _rng.Next(3); i < n; i++)
                {
                    MutateField(data);
                }

                break;
        }

        return "42" + new JsonArray("req", envelope).ToJsonString();
    }

    private JsonNode WrongCode(string en) => _rng.Next(6) switch
    {
        0 => en.ToLowerInvariant(),
        1 => en + "X",
        2 => 42,
        3 => new string('Z', 1 + _rng.Next(5000)),
        4 => "",
        _ => new JsonArray(en),
    };

    private JsonNode BrokenEnvelope(JsonObject envelope) => _rng.Next(5) switch
    {
        0 => new JsonObject { ["data"] = envelope["data"]!.DeepClone() },
        1 => new JsonObject { ["en"] = envelope["en"]!.DeepClone(), ["data"] = new JsonArray(1, 2, 3) },
        2 => "{\"en\":" + envelope["en"]!.ToJsonString(), // JSON text cut short, in a string
        3 => envelope.ToJsonString()[..(1 + _rng.Next(envelope.ToJsonString().Length - 1))], // cut short
        _ => new JsonArray(envelope.DeepClone()),
    };

    private string DeepNesting(int maxDepth)
    {
        var depth = 10 + _rng.Next(maxDepth);
        var sb = new StringBuilder("{\"en\":\"GMDS\",\"data\":");
        for (var i = 0; i < depth; i++)
        {
            sb.Append(_rng.Next(2) == 0 ? "[" : "{\"a\":");
        }

        sb.Append('1');
        // Close whatever was opened, innermost first.
        var opened = sb.ToString();
        for (var i = opened.Length - 1; i >= 0; i--)
        {
            if (opened[i] == '[')
            {
                sb.Append(']');
            }
            else if (opened[i] == '{')
            {
                sb.Append('}');
            }
        }

        return sb.ToString();
    }

    private void MutateField(JsonObject data)
    {
        var keys = data.Select(p => p.Key).ToList();
        var key = keys.Count > 0 && _rng.Next(5) > 0 ? keys[_rng.Next(keys.Count)] : "extra" + _rng.Next(10);
        switch (_rng.Next(4))
        {
            case 0:
                data.Remove(key);
                break;
            default:
                data[key] = Value();
                break;
        }
    }

    private JsonNode? Value() => _rng.Next(14) switch
    {
        0 => null,
        1 => true,
        2 => _rng.Next(-5, 10),
        3 => long.MaxValue,
        4 => -1e300,
        5 => 2.5,
        6 => "",
        7 => new string('x', 1 + _rng.Next(200_000)),
        8 => "\u0000\u001f\u202e<color=red>" + _rng.Next(),
        9 => new JsonArray(1, "a", null),
        10 => new JsonObject { ["x"] = new JsonObject { ["y"] = 1 } },
        11 => "\U0001F600\U0001F44D\U0001F3FD" + new string('é', _rng.Next(100)),
        12 => _rng.Next(100).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "-" + _rng.Next(),
    };
}
