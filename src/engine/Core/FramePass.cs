namespace Quellmarch.Engine.Core;

/// <summary>
/// One kind of per-frame call: where a behaviour keeps its place in that call's list, and the call itself.
/// A struct type argument lets the JIT make each list and each pass a direct call, with no delegate between.
/// </summary>
internal interface IFramePass
{
    static abstract string Name { get; }

    static abstract ref int SlotOf(Behaviour behaviour);

    static abstract void Call(Behaviour behaviour);
}

internal readonly struct UpdatePass : IFramePass
{
    public static string Name => "Update";

    public static ref int SlotOf(Behaviour behaviour) => ref behaviour.updateSlot;

    public static void Call(Behaviour behaviour) => behaviour.Update();
}

internal readonly struct FixedUpdatePass : IFramePass
{
    public static string Name => "FixedUpdate";

    public static ref int SlotOf(Behaviour behaviour) => ref behaviour.fixedSlot;

    public static void Call(Behaviour behaviour) => behaviour.FixedUpdate();
}

internal readonly struct LateUpdatePass : IFramePass
{
    public static string Name => "LateUpdate";

    public static ref int SlotOf(Behaviour behaviour) => ref behaviour.lateSlot;

    public static void Call(Behaviour behaviour) => behaviour.LateUpdate();
}
