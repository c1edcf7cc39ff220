namespace Zelvo.Server.Api;

/// <summary>Values of an answer's <c>stat</c> besides success and empty list, each with the text a player reads.</summary>
public static class ApiStat
{
    public const int Success = Kaspen.ResultCodes.RESPONSE_CODE_SUCCESS;
    public const int EmptyList = Kaspen.ResultCodes.RESPONSE_CODE_EMPTY;
    public const int BadRequest = 10100;
    public const int Unauthorized = 10101;
    public const int Forbidden = 10103;
    public const int NotFound = 10104;
    public const int InsufficientFragments = 10105;
    public const int AlreadyDone = 10106;
    public const int NotAllowed = 10107;
    public const int TooLarge = 10113;
    public const int TooManyRequests = 10129;
    public const int ServerFault = 10500;

    public const string SuccessText = "成功";
    public const string EmptyListText = "列表为空";
    public const string BadRequestText = "请求格式有误";
    public const string UnauthorizedText = "登录已失效 请重新进入游戏";
    public const string ForbiddenText = "无权进行此操作";
    public const string TooLargeText = "请求内容过长";
    public const string TooManyRequestsText = "操作太频繁 请稍后再试";
    public const string ServerFaultText = "服务器出错 请稍后重试";
}
