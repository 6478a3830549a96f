/*
 * Turns the valid events in Corpus into damaged ones, one per call of Next. Next clones a parsed
 * template, passes it through Mutate one to three times and sometimes replaces or wraps the whole
 * result. Mutate changes the code, swaps the data or hands the data to MutateObject, which walks
 * down into inner objects and lists. RandomValue, Nested and the string makers supply the bad
 * values. They all draw from one Random, so the sequence depends on the seed, the order of the
 * codes and the corpus, and the exact order of the draws.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Korvo.Client.Tests.Fuzz;

/// <summary>
/// Makes hostile server events from valid ones, reproducibly from a seed: fields removed or retyped, wrong or
/// mangled codes, deep nesting, huge strings and lone surrogates.
/// </summary>
public sealed class EventMutator(int seed, IReadOnlyList<string> codes)
{
    /// <summary>Events as the server sends them, one of each kind the screens handle.</summary>
    public static readonly string[] Corpus =
    [
        """{"en":"SP","data":{"tbid":"","_id":"u-1","ult":"guest","chips":2500,"un":"Asha","pp":"pics/1.png"}}""",
        """{"en":"SP","data":{"tbid":"t-1","_id":"u-1","ult":"FB","fid":"f-1","chips":10,"un":"A","pp":"","gt":"normal"}}""",
        """{"en":"SETTING","data":{"mu":"1","su":0}}""",
        """{"en":"WC","data":{"msg":"Room not found"}}""",
        """{"en":"IC","data":{}}""",
        """{"en":"RTS","data":{}}""",
        """{"en":"GMDS","data":{"bv":[10,50,100],"ms":2}}""",
        """{"en":"GWA","data":{"win":"18","bv":10}}""",
        """{"en":"GTI","data":{"si":0,"tbid":"t-1","pi":[{"si":0,"uid":"u-1","un":"A","pp":"","token":"blue"}]}}""",
        """{"en":"JT","data":{"si":2,"uid":"u-2","un":"B","pp":"","token":"red"}}""",
        """{"en":"TAD","data":{"pi":[{"si":0,"uid":"u-1","un":"A","pp":"","token":"blue"},{"si":2,"uid":"u-2","un":"B","pp":"","token":"red"}]}}""",
        """{"en":"UTS","data":{"si":0,"IsTtsix":false,"dv":6,"partner_left":false,"uid":"u-1","is_kill":false}}""",
        """{"en":"RC","data":{"si":0,"ak_si":0}}""",
        """{"en":"MUK","data":{"si":0,"kukari":0,"dv":6}}""",
        """{"en":"KUK","data":{"si":2,"kukari":1}}""",
        """{"en":"TUT","data":{}}""",
        """{"en":"LT","data":{"si":"2"}}""",
        """{"en":"WD","data":{"pi":[{"si":0,"status":"firstwinner","chips":"18"},{"si":2,"status":"loser","chips":"0"}]}}""",
        """{"en":"RJT_GTI","data":{"si":0,"tbid":"t-1","ActivePlayer":0,"ts":5,"dv":3,"pi":[{"si":0,"uid":"u-1","un":"A","pp":"","token":"blue","dvp":[-1,4,0,-1]}]}}""",
        """{"en":"SMIT","data":{"si":2,"msg":"Well played"}}""",
        """{"en":"SEMOJI","data":{"si":2,"emoji":3}}""",
        """{"en":"MP","data":{"win":3,"loss":1,"total":4}}""",
        """{"en":"PD","data":{"plans":[{"id":"p1","chips":1000,"price":"0.99"}]}}""",
        """{"en":"GAFL","data":{"friends":[{"uid":"u-3","un":"C","pp":"","online":true}]}}""",
        """{"en":"GACM","data":["Hi","Good luck"]}""",
        """{"en":"PSCO","data":{}}""",
        """{"en":"CN","data":{"n":42}}""",
        """{"en":"RJTT","data":{"tbid":"t-2"}}""",
        """{"en":"GAT","data":{"tickets":[{"_id":"ticket_1","fee":1000,"ticket":1},{"_id":"ticket_2","fee":2000,"ticket":2}]}}""",
        """{"en":"GTIT","data":{"si":0,"uid":"u-1","mode":"normal","_id":"tt-1","pi":[{"si":0,"ui":{"un":"A","pp":"","ult":"guest"},"ticket":1,"ticketsNo":[[[0,12,0,35,41,0,63,0,83],[4,0,21,0,0,56,0,72,88],[0,17,29,0,47,0,68,0,90]]]}]}}""",
        """{"en":"GTIT","data":{"si":0,"uid":"u-1","mode":"private","_id":"tt-2","pi":[],"gt":"private","adminID":"u-1","code":"AB12C"}}""",
        """{"en":"JTT","data":{"_id":"tt-1","si":1,"ap":2,"un":"Bot Ravi","pp":"","ult":"guest"}}""",
        """{"en":"PSCOT","data":{}}""",
        """{"en":"TADT","data":{"pi":[{"si":0,"ui":{"un":"A","pp":"","ult":"guest"}},{"si":1,"ui":{"un":"B","pp":"","ult":"guest"}}],"tticket":3,"ef":"270","tl":"405","bl":"405","ml":"405","fc":"405","fh":"810","totalc":6}}""",
        """{"en":"CN","data":{"no":35,"open_seq":[12,4,35]}}""",
        """{"en":"CLAIM","data":{"totalc":5,"claim":"early_five","user":{"si":1,"uid":"bot_1","un":"Bot Ravi"}}}""",
        """{"en":"WINT","data":{"chips":270,"claim":"Early Five"}}""",
        """{"en":"LTT","data":{"si":1}}""",
        """{"en":"RJTT","data":{"si":0,"uid":"u-1","_id":"tt-1","pi":[{"si":0,"ui":{"un":"A","pp":"","ult":"guest"},"ticket":1,"ticketsNo":[[[0,12,0,35,41,0,63,0,83],[4,0,21,0,0,56,0,72,88],[0,17,29,0,47,0,68,0,90]]],"check_no":[12]}],"tticket":3,"ef":"270","tl":"405","bl":"405","ml":"405","fc":"405","fh":"810","totalc":5,"early_five":true,"top":false,"bottom":false,"middle":false,"four_cor":false,"full_house":false,"mode":"normal","gt":"tambola","open_seq":[12,4,35]}}""",
        """{"en":"WFP","data":{"_id":"tt-2","bv":1000,"code":"AB12C"}}""",
        """{"en":"IFPT","data":{"_id":"r-1","t_id":"tt-2","bv":1000,"msg":"B wants to join your room","s":"u-2"}}""",
        """{"en":"DJB","data":{}}""",
        """{"en":"REPT","data":{}}""",
    ];

    /// <summary>
    /// One generator serves all draws. Adding, removing or moving a single draw changes what
    /// follows, so a seed noted from an earlier failure would no longer give the same events.
    /// </summary>
    private readonly Random _random = new(seed);
    /// <summary>
    /// The templates are parsed once and must stay as they are, since later events are cloned from
    /// them.
    /// </summary>
    private readonly JsonObject[] _corpus = [.. Corpus.Select(c => JsonNode.Parse(c)!.AsObject())];

    public JsonNode Next()
    {
        // Mutate edits in place, so it works on a deep clone; without it the damage would pile up
        // in the template and events would drift away from valid ones.
        var ev = _corpus[_random.Next(_corpus.Length)].DeepClone().AsObject();
        // One to three rounds, each working on the result of the one before. If the first round
        // turns the data into a number, a later round that wants to edit fields finds no object
        // and changes nothing.
        var rounds = 1 + _random.Next(3);
        for (var i = 0; i < rounds; i++)
        {
            Mutate(ev);
        }

        // Now and then the whole event is something else.
        return _random.Next(40) switch
        {
            0 => JsonValue.Create(HugeString())!,
            1 => new JsonArray(ev),
            _ => ev,
        };
    }

    private void Mutate(JsonObject ev)
    {
        // Of six equal draws, one changes the code, one replaces the data and four edit inside the
        // data, so most rounds keep the outer shape and get past a check of the code.
        switch (_random.Next(6))
        {
            case 0:
                // A code is swapped for another listed one, mangled, or replaced by any value. An
                // earlier round may have left null here, which is mangled as an empty string.
                ev["en"] = _random.Next(3) switch
                {
                    0 => codes[_random.Next(codes.Count)],
                    1 => Mangle(ev["en"]?.ToString() ?? ""),
                    _ => RandomValue(0),
                };
                break;
            case 1:
                // One time in three the data becomes a random value, otherwise a chain of 1 to 60
                // nested containers.
                ev["data"] = _random.Next(3) == 0 ? RandomValue(0) : Nested(1 + _random.Next(60));
                break;
            default:
                // Data may be an object or a list, as in GACM, where one entry is replaced. For an
                // empty list or a plain value the round does nothing.
                if (ev["data"] is JsonObject data)
                {
                    MutateObject(data, 0);
                }
                else if (ev["data"] is JsonArray list && list.Count > 0)
                {
                    list[_random.Next(list.Count)] = RandomValue(0);
                }

                break;
        }
    }

    private void MutateObject(JsonObject obj, int depth)
    {
        // An empty object, such as the data of IC, must take this branch because there is no key
        // to pick below. Others take it one time in five, and a key that already exists is
        // overwritten.
        if (obj.Count == 0 || _random.Next(5) == 0)
        {
            obj[RandomKey()] = RandomValue(depth);
            return;
        }

        var key = obj.ElementAt(_random.Next(obj.Count)).Key;
        // The guards send a case that does not fit to default. A plain value is thus removed one
        // time in four and replaced three times in four, while an inner object is removed,
        // entered, or replaced with chances 1, 1 and 2 in four. At depth 4 nothing more is
        // entered.
        switch (_random.Next(4))
        {
            case 0:
                obj.Remove(key);
                break;
            case 1 when obj[key] is JsonObject inner && depth < 4:
                MutateObject(inner, depth + 1);
                break;
            case 2 when obj[key] is JsonArray arr && arr.Count > 0:
                var item = _random.Next(arr.Count);
                // Only objects are entered from a list. A list inside a list, such as a ticket in
                // ticketsNo, is replaced as a whole.
                if (arr[item] is JsonObject element && depth < 4)
                {
                    MutateObject(element, depth + 1);
                }
                else
                {
                    arr[item] = RandomValue(depth);
                }

                break;
            default:
                obj[key] = RandomValue(depth);
                break;
        }
    }

    /// <summary>
    /// Two times in three a field name from the list, whose length must match the last draw of 10.
    /// Otherwise a mangled "si", which can be "s", " si", "si" with a null character, or "si"
    /// itself, as it is already lower case.
    /// </summary>
    private string RandomKey() => _random.Next(3) == 0 ? Mangle("si") : ((string[])["si", "dv", "kukari", "pi", "tbid", "msg", "chips", "dvp", "token", "uid"])[_random.Next(10)];

    /// <summary>
    /// Cases 9 to 11 build containers and are left out once depth passes 2, which ends the
    /// recursion: a list made at depth 2 gets its entries at depth 3, where just the plain values 0
    /// to 8 can be drawn.
    /// </summary>
    private JsonNode? RandomValue(int depth) => _random.Next(depth > 2 ? 9 : 12) switch
    {
        0 => null,
        1 => JsonValue.Create(_random.Next(2) == 0),
        2 => JsonValue.Create(_random.Next(-5, 10)),
        3 => JsonValue.Create(((long[])[int.MaxValue + 1L, long.MinValue, -1, 0])[_random.Next(4)]),
        4 => JsonValue.Create(((double[])[double.MaxValue, -0.0, 1e-300, 3.5])[_random.Next(4)]),
        5 => JsonValue.Create(((string[])["", " ", "\"", "\"\"", "12", "-1", "true", "NaN", "1e999", "blue"])[_random.Next(10)]),
        6 => JsonValue.Create(LoneSurrogates()),
        7 => JsonValue.Create(HugeString()),
        8 => JsonValue.Create(Mangle("value")),
        9 => new JsonArray(RandomValue(depth + 1), RandomValue(depth + 1)),
        10 => new JsonObject { [RandomKey()] = RandomValue(depth + 1) },
        _ => Nested(1 + _random.Next(60)),
    };

    /// <summary>Arrays and objects inside each other, up to <paramref name="depth"/> levels (the socket parses up to 64).</summary>
    private JsonNode Nested(int depth)
    {
        JsonNode node = JsonValue.Create(1);
        for (var i = 0; i < depth; i++)
        {
            // Builds from the inside out, so the last pass makes the outermost container and the 1
            // ends up at the bottom.
            node = _random.Next(2) == 0 ? new JsonArray(node) : new JsonObject { ["si"] = node };
        }

        return node;
    }

    /// <summary>
    /// One letter repeated 2^10 to 2^20 times, that is 1,024 to 1,048,576 characters.
    /// </summary>
    private string HugeString() => new((char)('a' + _random.Next(26)), 1 << (10 + _random.Next(11)));

    private string LoneSurrogates()
    {
        var sb = new StringBuilder("x");
        // The limit is drawn anew on each pass. The first pass always runs, the second has a
        // chance of 3 in 4, and a fifth cannot happen because the limit is at most 4. The result
        // holds one to four surrogates.
        for (var i = 0; i < 1 + _random.Next(4); i++)
        {
            sb.Append(_random.Next(2) == 0 ? '\uD83D' : '\uDE00');
            // The letter keeps a high surrogate from joining a following low one into a valid
            // pair.
            sb.Append('y');
        }

        return sb.ToString();
    }

    /// <summary>
    /// For "SP" the results are "sp", "SP" with a null character, "S" and " SP". An empty string
    /// has no last character to drop, so it becomes a lone low surrogate instead.
    /// </summary>
    private string Mangle(string s) => _random.Next(4) switch
    {
        0 => s.ToLowerInvariant(),
        1 => s + "\u0000",
        2 => s.Length > 0 ? s[..^1] : "\uDFFF",
        _ => " " + s,
    };
}
