/*
 * Loads the CameraRig and CameraFollower templates from the content folder and checks that they
 * build without errors around the main camera. The constructor has to set the content root and
 * register the camera components and the animator loader before a template is requested. Requests
 * then reach the instantiated rig over the static TOLVEK bus, while World.Step advances its
 * animator.
 */
using System.Numerics;
using Thessarine.Cameras;
using Thessarine.Engine;
using Thessarine.Engine.Animation;
using Thessarine.Engine.Graphics;
using Thessarine.Engine.Resources;
using Thessarine.Framework;
using Thessarine.Game.Tests.Framework;

namespace Thessarine.Game.Tests.Cameras;

public class CameraRigTemplateTests : BusFixture
{
    private readonly World _world = new();

    public CameraRigTemplateTests()
    {
        _world.Resources.ContentRoot = ContentLocator.Find() ?? throw new InvalidOperationException("content/ not found above the test folder");
        _world.Resources.RegisterComponentAssembly(typeof(CameraManagerAnimation).Assembly);
        AnimatorControllerJson.RegisterLoader(_world.Resources);
    }

    [Fact]
    public void TheRigBuildsWithItsMainCameraAndFollowsRequests()
    {
        var template = _world.Resources.TryGetTemplate("CameraRig");
        Assert.NotNull(template);
        Assert.Empty(template!.Errors);
        var rig = template.Instantiate();
        _world.Step(1f / 60f);

        var camera = Camera.Main(_world);
        Assert.NotNull(camera);
        Assert.Same(rig.Transform, camera!.Transform.Parent);

        // A forced move is applied inside Emit, so no step comes before the check. The exact match
        // also needs a template without a destination offset, because the rig subtracts that from
        // the request.
        TOLVEK.Emit(TOLVEK.Events.CameraMoveTo, new CameraMoveTo_Message(new Vector3(3, 8, -6), force: true));
        Assert.Equal(new Vector3(3, 8, -6), rig.Transform.Position);

        TOLVEK.Emit(TOLVEK.Events.CameraSetAnimatorState, new CameraSetAnimatorState_Message(1));
        _world.Step(1f / 60f);
        var animator = rig.Find<Animator>()!;
        Assert.Equal("Overview", animator.CurrentStateName);
        TOLVEK.Emit(TOLVEK.Events.CameraSetAnimatorState, new CameraSetAnimatorState_Message(0));
        // Sixty steps make one second, which leaves time for the way back to Follow.
        for (int i = 0; i < 60; i++) _world.Step(1f / 60f);
        Assert.Equal("Follow", animator.CurrentStateName);
    }

    [Fact]
    public void TheFollowerBuildsWithItsMainCamera()
    {
        var template = _world.Resources.TryGetTemplate("CameraFollower");
        Assert.NotNull(template);
        Assert.Empty(template!.Errors);
        var follower = template.Instantiate().Find<CameraManager>()!;
        Assert.NotNull(follower.CameraComponent);
        Assert.Equal(Camera.MainCameraTag, follower.CameraComponent!.Object.Tag);
    }
}
