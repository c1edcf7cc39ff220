namespace Kaspen;

public class BaseRequestBean
{
    public int aid;
    public int uid;
}

public class BaseListRequestBean : BaseRequestBean
{
    public int page;
}

public class ScidRequestBean : BaseRequestBean
{
    public int scid;
}

public class AdRequestBean : ScidRequestBean
{
    public int astate;
}

public class DonateRequestBean : ScidRequestBean
{
    public int duid;
    public int sscores;
}

public class CateRequestBean : BaseRequestBean
{
    public int ctype;
}

public class SignInfoRequestBean : BaseRequestBean
{
    /// <summary>"yyyy-MM", for example "2020-03".</summary>
    public string? month;
}

public class MidRequestBean : BaseRequestBean
{
    public int mid;
}

public class CabinetBuyRequestBean : BaseRequestBean
{
    public int cbid;
}

public class CabinetEditRequestBean : BaseRequestBean
{
    public int ucbid;
    /// <summary>Model to put in; 0 empties the cabinet.</summary>
    public int scid;
}

public class SchemeRequestBean : BaseListRequestBean
{
    public int cid;
    public int ctype;
    public int stype;
    public int mid;
    public int mtid;
}

public class AuthorRequestBean : BaseListRequestBean
{
    public int ctype;
}

public class MidListRequestBean : BaseListRequestBean
{
    public int mid;
}

public class DidRequestBean
{
    public int uid;
    public int did;
}

public class NextLandRequestBean
{
    public int uid;
    public int iid;
}

/// <summary>Anonymous registration: the only call made without a stored player.</summary>
public class UserInfoReqBean
{
    public int aid;
    public int plat;
}
