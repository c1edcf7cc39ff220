namespace Kaspen;

/// <summary>Envelope of every web API answer.</summary>
public class BaseResponseBean
{
    public int stat;
    public string? mess;
}

public class DataResponseBean<T> : BaseResponseBean
{
    public T? data;
}

/// <summary>A page of a paged list; <c>page</c> is the page to ask for next, -1 when none follows.</summary>
public class ListResponseBean<T> : DataResponseBean<T>
{
    public int page;
}

/// <summary>The island list's answer: the same three keys as a data envelope, declared on its own.</summary>
public class IslandInfoListResponseBean
{
    public int stat;
    public string? mess;
    public listInfoData? data;
}
