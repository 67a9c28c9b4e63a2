using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>A hand-driven mover on the plain input axes; nothing in the race refers to it.</summary>
public sealed class Player : Behaviour
{
    public float movementSpeed = 10f;
    public float turningSpeed = 60f;

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0f, Input.GetAxis(InputState.Horizontal) * turningSpeed * Time.DeltaTime, 0f));
        Transform.Translate(new Vector3(0f, 0f, Input.GetAxis(InputState.Vertical) * movementSpeed * Time.DeltaTime));
    }
}
