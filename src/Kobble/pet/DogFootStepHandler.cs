using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.Pet;

/// <summary>Leaves a short-lived footprint at the pet's feet, one foot after the other, when a walk sound plays.</summary>
public sealed class DogFootStepHandler : Behaviour
{
    /// <summary>Footprint template (an inactive node).</summary>
    public SceneNode? Step;

    /// <summary>One marker per foot, used in turn.</summary>
    public List<SceneNode> FootPoints = [];

    /// <summary>Next marker to use.</summary>
    public int count;

    /// <summary>Seconds a footprint stays before it is removed.</summary>
    public const float FootprintLifetime = 3f;

    public void GenerateFootStep()
    {
        if (FootPoints.Count == 0) return;
        if (count >= FootPoints.Count) count = 0;
        var marker = FootPoints[count];
        if (marker)
        {
            var print = instantiate(Step, marker.Position);
            if (print) print!.Rotation = marker.Rotation; // the print points the way the foot does
        }
        count++;
    }

    public void OnFootstep(Vector3 position) => instantiate(Step, position);

    /// <summary>A copy of the template at the position, at the scene's root, removed after a few seconds.</summary>
    public SceneNode? instantiate(SceneNode? template, Vector3 position)
    {
        if (!template) return null;
        var print = template!.Instantiate(position, template.Rotation, null);
        print.SetActive(true);
        print.Destroy(FootprintLifetime);
        return print;
    }
}
