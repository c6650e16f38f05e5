using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Flow;

/// <summary>
/// A block-delivery objective: blocks pushed into its trigger volume are taken away one by one, and the
/// last one completes it. Completing shows <see cref="next"/>, switches the volume off and hides what its
/// first child groups (the obstacle the blocks melt away).
/// </summary>
public class RemoveIceObjective : LevelObject, ITriggerEnterHandler
{
    public int NumberOFBlockToRemove;
    public int TotalBlocks;
    public string blockTagToRemove = "block";
    public SceneObject? next;
    public string areaName = "Area 1";
    public string nextAreaName = "Area 2";

    protected override void Start()
    {
        base.Start();
        TotalBlocks = NumberOFBlockToRemove;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (NumberOFBlockToRemove >= 1 && other.CompareTag(blockTagToRemove))
        {
            NumberOFBlockToRemove--;
            EngineObject.Destroy(other.SceneObject);
        }
        if (NumberOFBlockToRemove != 0)
        {
            TriggerEnter(other.SceneObject);
            return;
        }
        Complete();
    }

    private void Complete()
    {
        Log.Info("RemoveIceObjective --> calling base.ObjectiveCompleted()");
        if (next != null)
        {
            next.SetActive(true);
        }
        var volume = GetComponent<BoxCollider>();
        if (volume != null)
        {
            volume.Enabled = false;
        }
        if (Transform.ChildCount > 0)
        {
            var group = Transform.GetChild(0);
            for (int i = 0; i < group.ChildCount; i++)
            {
                var child = group.GetChild(i).SceneObject;
                Log.Info("child name:" + child.Name);
                child.SetActive(false);
            }
        }
        ObjectiveCompleted();
    }
}
