using Kaspen;
using Zelvo.Engine;

/// <summary>Opens the unlock dialog for the first reward-advertisement model of the catalogue (the "Unlock" screen, for looking at it).</summary>
public class UnlockPreview : Component
{
    public Unlock unlock = null!;

    public override void Start()
    {
        var body = new SchemeRequestBean { aid = 1, uid = Constants.GetUserInfo()?.uid ?? 0, page = 1, ctype = 4, stype = 0 };
        StartTask(RequestApi.GetInstance().Request(Constants.REQUEST_CODE_GET_LIST, Constants.URL_GET_LIST, KaspenJson.Serialize(body), OnResponse));
    }

    private void OnResponse(Response response)
    {
        var answer = response.code == Response.SUCCESS ? KaspenJson.TryDeserialize<ListResponseBean<SchemeData>>(response.response) : null;
        var schemes = answer?.data?.schemes ?? [];
        var scheme = schemes.FirstOrDefault(s => s.sctype == BrickListItem.SCTYPE_AD) ?? schemes.FirstOrDefault();
        unlock.Show(scheme?.purl ?? "", scheme?.tcount ?? 0);
    }
}
