namespace Zelvo.Engine;

public sealed partial class HeadlessHost
{
    /// <summary>Synthetic pointers, wheel and keys for the next frames (screen pixels, origin bottom-left).</summary>
    public InputInjector Input => Engine.Input.Injector;
}
