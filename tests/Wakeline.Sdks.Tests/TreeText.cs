/*
 * Collects the text of each UIText in a scene object's subtree by recursion, an object's own texts
 * before its children's, so tests can search what an overlay shows.
 */
using Wakeline.Platform;

namespace Wakeline.Sdks.Tests;

internal static class TreeText
{
    /// <summary>Every text shown under an object, depth first.</summary>
    public static List<string> GetComponentsInChildrenText(this SceneObject root)
    {
        var list = new List<string>();
        void Walk(SceneObject o)
        {
            foreach (var t in o.GetComponents<UIText>()) list.Add(t.Text);
            foreach (var c in o.Transform.Children) Walk(c.SceneObject);
        }
        Walk(root);
        return list;
    }
}
