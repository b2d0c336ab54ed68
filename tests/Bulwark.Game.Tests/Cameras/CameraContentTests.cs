/*
 * Loads a small level from JSON files in a temporary folder and plays it headless, to check that
 * component fields are filled by name and that PerspCamScaler shifts the camera before CamFollow
 * measures its offset. The files are written first, then the screen size is set and the content
 * loaded, and only then does the scene start. One frame shows the shifted position; sixty more,
 * after the target has moved, show that the shift survives following.
 */
using System.Numerics;
using Bulwark.Game.Cameras;
using Bulwark.Platform.Content;

namespace Bulwark.Game.Tests.Cameras;

[Collection(GameCollection.Name)]
public class CameraContentTests
{
    const string Level = """
        {
          "objects": [
            { "name": "Player", "tag": "Player", "position": [0, 0, 0] },
            {
              "name": "Main Camera",
              "tag": "MainCamera",
              "position": [0, 6, -10],
              "rotation": [30, 0, 0],
              "components": [
                { "type": "Camera", "fields": { "FieldOfView": 50 } },
                { "type": "CamFollow", "fields": {
                    "target": { "object": "Player" }, "smoothTime": 0.1, "lockX": true, "lookAtTarget": false,
                    "lookOffset": [0, 1, 4], "offsetManuel": [0, 0, 0], "addtionalYCo": 2, "isFollowing": true,
                    "stickObject": { "object": "Player" }, "additionalVector": [0, 0, -1], "additionalIsForward": false,
                    "additionalY": 0, "isScaling": false, "maxScale": 1.5 } },
                { "type": "PerspCamScaler", "fields": { "baseSize": [1080, 1920], "shiftCo": 20, "maxRatio": 1.1, "minRatio": 0.1 } }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void ALevelFile_SetsTheCameraFieldsByTheirNames_AndTheScalerStillActsBeforeTheFollower()
    {
        var root = Path.Combine(Path.GetTempPath(), "bulwark-camera-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "project.json"), """{ "layers": { "Default": 0 }, "tags": ["Untagged", "Player", "MainCamera"], "fixedStep": 0.02 }""");
            File.WriteAllText(Path.Combine(root, "scenes.json"), """{ "scenes": ["CameraLevel"] }""");
            File.WriteAllText(Path.Combine(root, "scenes", "CameraLevel.json"), Level);

            using var w = new GameWorld();
            // A landscape screen against the portrait reference: factor 0.5625 / 1.7778, forward by 0.684 of 20.
            w.Engine.Screen.SetSize(1920, 1080);
            ContentLoader.LoadInto(w.Engine, root, [typeof(CamFollow).Assembly]);
            w.Host.Start("CameraLevel");
            w.Host.Step();

            var follow = CamFollow.Instance!;
            Assert.Equal(2f, follow.addtionalYCo);
            Assert.True(follow.lockX);
            Assert.Equal(new Vector3(0f, 1f, 4f), follow.lookOffset);
            Assert.Equal(1.5f, follow.maxScale);
            Assert.Same(w.Engine.Objects.Find("Player"), follow.stickObject);

            // Width over height is 0.5625 for the 1080 × 1920 baseSize and 1.7778 for the screen;
            // the quotient is 0.31640625, and 1 minus that gives 0.68359375. Times the shiftCo of
            // 20, the camera moves about 13.67 along its own forward.
            var shifted = new Vector3(0f, 6f, -10f) + follow.Transform.Forward * (0.68359375f * 20f);
            Assert.True(Vector3.Distance(shifted, follow.Transform.Position) < 2e-3f, $"{follow.Transform.Position}");
            follow.target!.Position = new Vector3(3f, 0f, 2f);
            w.Host.Step(60);
            // The target moved by (3, 0, 2), but lockX holds x, so only z follows. Had the
            // follower measured its offset before the shift, the camera would have glided back
            // towards the unshifted place.
            Assert.True(Vector3.Distance(shifted + new Vector3(0f, 0f, 2f), follow.Transform.Position) < 2e-3f, $"{follow.Transform.Position}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
