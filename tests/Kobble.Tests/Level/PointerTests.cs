/*
 * Checks which of two screen markers a target gets: an icon over it while it is in view, an arrow
 * at the screen edge when it is not, and neither once the pet is more than 30 units away. Each
 * test builds its own Pointers scene, which wires camera, pet, target and both images and runs one
 * step. The test then reads visibility and screen position from the marker. Tests that move a node
 * or switch the marker run another Step before they assert.
 */
using System.Numerics;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;
using MainCamera = Kobble.Platform.Rendering.Camera;

namespace Kobble.Tests.Level;

public class PointerTests
{
    sealed class Pointers
    {
        public readonly LevelFixture F = new();
        public readonly SceneNode Pet, Target;
        public readonly FoodIndecatorsScript Marker;

        /// <summary>
        /// The pet defaults to (0, 0, 5) because the marker's range is measured from it: a target
        /// at (0, 0, 10) is then 5 units away, well inside 30.
        /// </summary>
        public Pointers(Vector3 target, Vector3? pet = null)
        {
            var cam = F.Scene.CreateNode("Camera");
            cam.Tag = MainCamera.MainCameraTag;
            cam.AddBehaviour<MainCamera>();
            Pet = F.Scene.CreateNode("Pet");
            Pet.Position = pet ?? new Vector3(0, 0, 5);
            Target = F.Scene.CreateNode("Bowl");
            Target.Position = target;
            var icon = F.Node("Icon", active: false);
            icon.AddBehaviour<Image>();
            RectTransform.Of(icon).Place(Vector2.Zero, Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f));
            var arrow = F.Node("Arrow", active: false);
            arrow.AddBehaviour<Image>();
            RectTransform.Of(arrow).Place(Vector2.Zero, Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f));
            Marker = Target.AddBehaviour<FoodIndecatorsScript>(m => m.objectPoolPos = new Vector3(0, -40, 0));
            Marker.setIndicators(icon, arrow, MainCamera.Main(F.Scene), Pet);
            F.Rt.Step();
        }

        /// <summary>
        /// Shown means that both the image behaviour and its node are on, as either one alone can
        /// hide it.
        /// </summary>
        public bool Icon => Marker.OnScreenSprite!.Enabled && Marker.OnScreenSprite.Node.ActiveSelf;
        public bool Arrow => Marker.OffScreenSprite!.Enabled && Marker.OffScreenSprite.Node.ActiveSelf;
        public Vector2 IconAt => Marker.OnScreenSprite!.RectTransform.ScreenRect.Center;
        public Vector2 ArrowAt => Marker.OffScreenSprite!.RectTransform.ScreenRect.Center;
    }

    /// <summary>
    /// Positions come out of a float projection, so anything within one pixel passes.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_target_in_view_gets_the_icon_over_it_and_no_arrow()
    {
        var p = new Pointers(new Vector3(0, 0, 10));
        Assert.True(p.Icon);
        Assert.False(p.Arrow);
        // A point straight ahead projects to (640, 360). The objectPoolPos of (0, -40, 0) then
        // lifts the icon 40 pixels, y growing downwards, to (640, 320).
        Near(new Vector2(640, 360 - 40), p.IconAt);
    }

    /// <summary>
    /// Arrow centres stop 10 pixels inside the screen edges, so the right edge is x = 1270 and the
    /// top is y = 10.
    /// </summary>
    public static TheoryData<Vector3, Vector2> OffScreen => new()
    {
        { new Vector3(40, 0, 10), new Vector2(1270, 360) },  // far right
        { new Vector3(-40, 0, 10), new Vector2(10, 360) },   // far left
        { new Vector3(0, 30, 10), new Vector2(640, 10) },    // above
        { new Vector3(-8, 0, -10), new Vector2(10, 10) },    // behind the camera: the mirrored point pins it to the corner
        // behind and off to a side: on that side's edge, never beyond it
        { new Vector3(20, 0, -20), new Vector2(1270, 10) },
        { new Vector3(-20, 0, -20), new Vector2(10, 10) },
        { new Vector3(20, 0, -8), new Vector2(1270, 10) },
        { new Vector3(-20, 0, -8), new Vector2(10, 10) },
    };

    [Theory]
    [MemberData(nameof(OffScreen))]
    public void A_target_out_of_view_gets_the_edge_arrow_on_its_side(Vector3 target, Vector2 arrow)
    {
        // A pet halfway to the target keeps each row in range. For (40, 0, 10) it is about 20.6
        // units off, while the default pet would be about 40.3 off and both markers would be
        // hidden.
        var p = new Pointers(target, pet: target * 0.5f);
        Assert.False(p.Icon);
        Assert.True(p.Arrow);
        Near(arrow, p.ArrowAt);
    }

    [Fact]
    public void The_pointer_switches_as_the_target_comes_into_view_and_hides_beyond_30_units()
    {
        var p = new Pointers(new Vector3(40, 0, 10), pet: new Vector3(20, 0, 10));
        Assert.True(p.Arrow);
        p.Target.Position = new Vector3(2, 0, 10);
        p.F.Rt.Step();
        Assert.True(p.Icon);
        Assert.False(p.Arrow);

        // The target's z is 10, so this puts the pet 30.5 units away; 39.5 below brings it back to
        // 29.5, just inside the limit.
        p.Pet.Position = new Vector3(2, 0, 40.5f);
        p.F.Rt.Step();
        Assert.False(p.Marker.OnScreenSprite!.Enabled || p.Marker.OffScreenSprite!.Enabled);
        p.Pet.Position = new Vector3(2, 0, 39.5f);
        p.F.Rt.Step();
        Assert.True(p.Icon);
    }

    [Fact]
    public void Switched_off_pointers_stay_hidden_and_go_with_their_target()
    {
        var p = new Pointers(new Vector3(0, 0, 10));
        p.Marker.ActivateIndicators(false);
        p.F.Rt.Step();
        Assert.False(p.Icon || p.Arrow);
        p.Marker.ActivateIndicators(true);
        p.F.Rt.Step();
        Assert.True(p.Icon);

        // Fetched before the target is destroyed, so that the icon's own node can still be asked
        // whether it went too.
        var icon = p.Marker.OnScreenSprite!.Node;
        p.Target.Destroy();
        p.F.Rt.Step();
        Assert.True(icon.IsDestroyed);
    }
}
