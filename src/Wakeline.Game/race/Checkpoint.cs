/*
 * Moves the race along a linked chain of gates as hulls enter their triggers. A player's hit opens
 * the next gate and points the boat at it before the level and the callbacks hear of it; a rival's
 * hit advances that ski's own count and target, leaving the gate's state alone.
 */
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>A gate of the checkpoint chain. The player takes gates once each and in order;
/// opponents keep their own count. The first child is the marker shown on the gate to take next.</summary>
public sealed class Checkpoint : Behaviour
{
    public SceneObject? NextCheckPoint;
    public LevelManager lm = null!;
    public int CheckPointNumber;
    public bool isTaken;
    /// <summary>
    /// Set by the previous gate when the player takes it, so the chain's first gate needs it set
    /// elsewhere.
    /// </summary>
    public bool CanBeTaken;
    public bool OffSetAllow = true;
    public List<Action> OnCheckpointTaken = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("AI"))
        {
            var ski = other.SceneObject.GetComponentInParent<JetSkiController>();
            // A ski whose count is 3 gets nothing from gate 4 until it passes gate 3.
            if (ski != null && CheckPointNumber == ski.currentCheckPointNo)
            {
                ski.AICheckPointTaken(NextCheckPoint?.Transform);
                ski.currentCheckPointNo++;
            }
        }
        if (other.CompareTag("PlayerMesh") && !isTaken && CanBeTaken)
        {
            var player = lm.gc.Boat;
            if (NextCheckPoint != null)
            {
                SetMarker(NextCheckPoint, true);
                var next = NextCheckPoint.GetComponent<Checkpoint>();
                if (next != null) next.CanBeTaken = true;
                if (player != null)
                {
                    player.Waypoint = NextCheckPoint.Transform;
                    player.SelectWaypointOffset(false);
                }
            }
            isTaken = true;
            lm.CheckPointTaken();
            // Loops over a copy, so a callback may change the list.
            foreach (var callback in OnCheckpointTaken.ToArray()) callback();
            SetMarker(SceneObject, false);
        }
    }

    private static void SetMarker(SceneObject gate, bool shown)
    {
        if (gate.Transform.ChildCount > 0) gate.Transform.GetChild(0).SceneObject.SetActive(shown);
    }
}
