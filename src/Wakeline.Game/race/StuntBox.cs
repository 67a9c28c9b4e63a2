using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>One of the four trigger boxes of a stunt set; only the stunt sensor counts.</summary>
public sealed class StuntBox : Behaviour
{
    public StuntManager? sm;
    public StuntPointType pointType;
    public bool isTaken;

    protected override void Start() => sm = Engine.FindObjectOfType<StuntManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (sm == null || other.SceneObject.GetComponent<StuntManager>() == null) return;
        // A scripted flip turns the model, and the sensor with it, through every box; the flip
        // counts itself when it ends, so its sweep must not count a second time.
        if (sm.gc?.Boat is { inStunt: true }) return;
        if (!sm.isStarted && pointType != StuntPointType.General) sm.InitializeBackFlip();
        if (sm.isStarted && !isTaken)
        {
            sm.StuntBoxTaken(SceneObject);
            isTaken = true;
        }
    }
}
