using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>The stunt set on the stunt sensor: a stunt counts once the sensor has entered all four
/// boxes, starting at a back-flip or front-flip box, in one jump or several.</summary>
public sealed class StuntManager : Behaviour
{
    public SceneObject[] allPoints = Array.Empty<SceneObject>();
    public List<SceneObject> BF = new();
    public List<SceneObject> FF = new();
    public bool isBF;
    public bool isFF;
    public bool isStarted;
    public GameController gc = null!;

    public void InitializeBackFlip()
    {
        isStarted = true;
        isBF = true;
        BF.Add(allPoints[0]); BF.Add(allPoints[1]); BF.Add(allPoints[2]); BF.Add(allPoints[3]);
        ClearTaken();
    }

    public void InitializeFrontFlip()
    {
        isFF = true;
        isStarted = true;
        FF.Add(allPoints[2]); FF.Add(allPoints[1]); FF.Add(allPoints[0]); FF.Add(allPoints[3]);
        ClearTaken();
    }

    public void StuntBoxTaken(SceneObject box)
    {
        var list = isFF ? FF : isBF ? BF : null;
        if (list == null) return;
        list.Remove(box);
        if (list.Count == 0) StuntComplete();
    }

    public void StuntComplete()
    {
        isStarted = false; isBF = false; isFF = false;
        ClearTaken();
        gc.currentBoat.GetComponent<JetSkiController>()?.StuntSuccessful();
    }

    private void ClearTaken()
    {
        for (int i = 0; i < 4 && i < allPoints.Length; i++)
        {
            var box = allPoints[i].GetComponent<StuntBox>();
            if (box != null) box.isTaken = false;
        }
    }
}
