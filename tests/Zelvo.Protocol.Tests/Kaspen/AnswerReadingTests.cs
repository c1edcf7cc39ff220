using Kaspen;

namespace Zelvo.Protocol.Tests.Kaspen;

public class AnswerReadingTests
{
    [Fact]
    public void ExtraKeysAreIgnoredAndMissingDataStaysEmpty()
    {
        var answer = KaspenJson.Deserialize<DataResponseBean<Score>>("{\"stat\":10003,\"mess\":\"参数错误\",\"extra\":{\"a\":[1,2]},\"more\":true}")!;
        Assert.Equal(10003, answer.stat);
        Assert.Equal("参数错误", answer.mess);
        Assert.Null(answer.data);
    }

    [Fact]
    public void NegativeScoresAreReadAsTheyStand()
    {
        var answer = KaspenJson.Deserialize<DataResponseBean<ScoreInfo>>("{\"stat\":10000,\"data\":{\"scores\":-1,\"sscores\":15}}")!;
        Assert.Equal(-1, answer.data!.scores);
        Assert.Equal(15, answer.data.sscores);
        Assert.Null(answer.mess);
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        var answer = KaspenJson.Deserialize<BaseResponseBean>("{\"Stat\":10000,\"MESS\":\"x\"}")!;
        Assert.Equal(0, answer.stat);
        Assert.Null(answer.mess);
    }

    [Fact]
    public void EmptyAuthorPageYieldsEmptyListAndNextPage()
    {
        var page = KaspenJson.Deserialize<ListResponseBean<AuthorData>>("{\"stat\":10004,\"mess\":\"\",\"page\":-1,\"data\":{\"dovrins\":[]}}")!;
        Assert.Equal(-1, page.page);
        Assert.NotNull(page.data!.dovrins);
        Assert.Empty(page.data.dovrins!);
    }

    [Fact]
    public void NestedRecordsAndDerivedFieldsAreRead()
    {
        const string json = "{\"stat\":10000,\"data\":{\"dstate\":1,\"mstate\":1,\"dovrin\":{\"uid\":9,\"uname\":\"小王\",\"mtcount\":2,\"shcount\":5,\"upic\":null,\"bili\":\"\",\"weibo\":\"123\"}}}";
        var status = KaspenJson.Deserialize<DataResponseBean<DonateStatus>>(json)!.data!;
        Assert.Equal(1, status.dstate);
        Assert.Equal(9, status.dovrin!.uid);
        Assert.Equal("小王", status.dovrin.uname);
        Assert.Equal("", status.dovrin.bili);
        Assert.Equal("123", status.dovrin.weibo);
        Assert.Null(status.dovrin.cover);
    }

    [Fact]
    public void IslandListAndCalendarAnswersAreRead()
    {
        var islands = KaspenJson.Deserialize<IslandInfoListResponseBean>(
            "{\"stat\":10000,\"mess\":\"ok\",\"data\":{\"code\":0,\"islands\":[{\"iid\":2,\"istate\":1,\"iopic\":\"o\"},{\"iid\":1,\"istate\":2}]}}")!;
        Assert.Equal([2, 1], islands.data!.islands!.Select(i => i.iid));
        Assert.Equal("o", islands.data.islands![0].iopic);

        var month = KaspenJson.Deserialize<DataResponseBean<SignDateScheme<DateSchemes>>>(
            "{\"stat\":10000,\"data\":{\"fdate\":\"2020-3\",\"dlist\":[{\"did\":31,\"date\":4,\"state\":-1,\"curl\":\"http://h/31.json\"}]}}")!;
        var day = Assert.Single(month.data!.dlist!);
        Assert.Equal((31, 4, -1, "http://h/31.json"), (day.did, day.date, day.state, day.curl));
    }

    [Fact]
    public void SchemeRoundTripsEveryField()
    {
        var scheme = new Scheme
        {
            scid = 1, cid = 2, sprice = 3, playerId = 4, isplayed = 1, sname = "小船 'boat'", fname = "f", auid = 5,
            auname = "a", aupic = "p", sctype = 4, scstate = 6, cprice = 7, dprice = 8, purl = "http://x/y.png",
            pcount = 9, tcount = 10, ccount = 11, fstate = 12, ctime = 13, scdesc = "", status = 2, doneIndexs = "[0][3]",
        };
        var back = KaspenJson.Deserialize<Scheme>(KaspenJson.Serialize(scheme))!;
        Assert.Equivalent(scheme, back, strict: true);
    }

    [Fact]
    public void ChineseTextIsWrittenReadably()
    {
        var json = KaspenJson.Serialize(new BaseResponseBean { stat = 10004, mess = "列表为空" });
        Assert.Contains("列表为空", json);
    }

    [Fact]
    public void MalformedAnswerIsReportedAsNoRecordByTryDeserialize()
    {
        Assert.Null(KaspenJson.TryDeserialize<BaseResponseBean>("<html>502</html>"));
        Assert.Null(KaspenJson.TryDeserialize<BaseResponseBean>(""));
        Assert.Null(KaspenJson.TryDeserialize<BaseResponseBean>("{\"stat\":\"x\"}"));
        Assert.Equal(10000, KaspenJson.TryDeserialize<BaseResponseBean>("{\"stat\":10000}")!.stat);
    }

    [Fact]
    public void EndpointPathsAreDistinctAndUnderTheStudioRoot()
    {
        Assert.Equal(ApiPaths.AllApiPaths.Count, ApiPaths.AllApiPaths.Distinct().Count());
        Assert.All(ApiPaths.AllApiPaths, p => Assert.StartsWith("/dovrin_studio/", p));
        Assert.Equal(27, ApiPaths.AllApiPaths.Count);
    }
}
