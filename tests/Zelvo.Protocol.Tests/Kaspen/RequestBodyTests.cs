using System.Text.Json;
using Kaspen;

namespace Zelvo.Protocol.Tests.Kaspen;

public class RequestBodyTests
{
    private static Dictionary<string, JsonElement> Keys(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    private static void AssertBody(string json, params (string key, object? value)[] expected)
    {
        var keys = Keys(json);
        Assert.Equal(expected.Select(e => e.key).OrderBy(k => k, StringComparer.Ordinal),
            keys.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach (var (key, value) in expected)
        {
            var el = keys[key];
            switch (value)
            {
                case null: Assert.Equal(JsonValueKind.Null, el.ValueKind); break;
                case int i: Assert.Equal(i, el.GetInt32()); break;
                case string s: Assert.Equal(s, el.GetString()); break;
                default: throw new InvalidOperationException(value.GetType().Name);
            }
        }
    }

    [Fact]
    public void RegistrationBodyIsExactlyAidAndPlat()
    {
        var json = KaspenJson.Serialize(new UserInfoReqBean { aid = 1, plat = 1 });
        Assert.Equal("{\"aid\":1,\"plat\":1}", json);
    }

    [Fact]
    public void ActivityBodyCarriesAidZeroAndUid()
    {
        AssertBody(KaspenJson.Serialize(new BaseRequestBean { uid = 1001 }), ("aid", 0), ("uid", 1001));
    }

    [Fact]
    public void CategoryListBodyWritesEveryFieldOfTheChain()
    {
        var body = new SchemeRequestBean { aid = 1, uid = 1001, page = 1, cid = 12, ctype = 4, stype = 1 };
        AssertBody(KaspenJson.Serialize(body),
            ("aid", 1), ("uid", 1001), ("page", 1), ("cid", 12), ("ctype", 4), ("stype", 1), ("mid", 0), ("mtid", 0));
    }

    public static TheoryData<object, (string, object?)[]> Bodies => new()
    {
        { new CabinetEditRequestBean { aid = 1, uid = 7, ucbid = 33 }, [("aid", 1), ("uid", 7), ("ucbid", 33), ("scid", 0)] },
        { new SignInfoRequestBean { aid = 1, uid = 7 }, [("aid", 1), ("uid", 7), ("month", null)] },
        { new SignInfoRequestBean { aid = 1, uid = 7, month = "2020-03" }, [("aid", 1), ("uid", 7), ("month", "2020-03")] },
        { new DonateRequestBean { aid = 1, uid = 7, scid = 5, duid = 9, sscores = 20 }, [("aid", 1), ("uid", 7), ("scid", 5), ("duid", 9), ("sscores", 20)] },
        { new AdRequestBean { aid = 1, uid = 7, scid = 5, astate = 2 }, [("aid", 1), ("uid", 7), ("scid", 5), ("astate", 2)] },
        { new DidRequestBean { uid = 7, did = 301 }, [("uid", 7), ("did", 301)] },
        { new NextLandRequestBean { uid = 7, iid = 3 }, [("uid", 7), ("iid", 3)] },
        { new AuthorRequestBean { aid = 1, uid = 7, page = 2, ctype = 4 }, [("aid", 1), ("uid", 7), ("page", 2), ("ctype", 4)] },
        { new MidListRequestBean { aid = 1, uid = 7, page = 1 }, [("aid", 1), ("uid", 7), ("page", 1), ("mid", 0)] },
        { new CateRequestBean { aid = 1, uid = 7, ctype = 3 }, [("aid", 1), ("uid", 7), ("ctype", 3)] },
        { new CabinetBuyRequestBean { aid = 1, uid = 7, cbid = 4 }, [("aid", 1), ("uid", 7), ("cbid", 4)] },
        { new MidRequestBean { aid = 1, uid = 7, mid = 88 }, [("aid", 1), ("uid", 7), ("mid", 88)] },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void BodiesCarryEveryFieldFlatWithUnsetValues(object body, (string, object?)[] expected)
    {
        AssertBody(JsonSerializer.Serialize(body, body.GetType(), KaspenJson.Options), expected);
    }
}
