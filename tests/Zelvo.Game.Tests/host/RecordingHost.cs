namespace Zelvo.Game.Tests.Host;

/// <summary>A host that records every call and answers from a script.</summary>
public sealed class RecordingHost : IHostActivity
{
    public List<(string method, object?[] args)> Calls { get; } = [];
    public Dictionary<string, object> Answers { get; } = new();

    public void Call(string method, params object?[] args) => Calls.Add((method, args));

    public T Call<T>(string method, params object?[] args)
    {
        Calls.Add((method, args));
        return (T)Answers[method];
    }
}

/// <summary>Receives the host's messages by method name, as SendMessage delivers them.</summary>
public sealed class MessageReceiver : Zelvo.Engine.Component
{
    public List<string> Rewards { get; } = [];
    public List<string> Switches { get; } = [];

    public void OnAdReward(string text) => Rewards.Add(text);

    public void AdSwichResponse(string text) => Switches.Add(text);
}
