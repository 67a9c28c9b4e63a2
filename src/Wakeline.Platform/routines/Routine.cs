using System.Collections;

namespace Wakeline.Platform;

/// <summary>A running resumable routine. Yield values: <c>null</c> (next frame),
/// <see cref="WaitSeconds"/> (game time), <see cref="WaitRealSeconds"/> (real time),
/// a nested <see cref="IEnumerator"/> or <see cref="Routine"/> (wait for its end), or any
/// <see cref="IYieldInstruction"/> such as a web request (wait until done).</summary>
public sealed class Routine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal long AdvancedOnFrame = -1;

    internal Routine(Behaviour owner, string name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;

    bool IYieldInstruction.KeepWaiting => !IsDone;
}

/// <summary>Something a routine can wait on.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time; stalls while the time scale is 0.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits the given seconds of real time; goes on while the game is paused.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits until the fixed step of the next physics frame.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}
