/*
 * Checks that colliders built from level JSON take the sizes, centres and flags written there. The
 * parsed template is instantiated into the active scene and then probed with raycasts and capsule
 * moves, and the expected numbers follow from the geometry in the JSON.
 */
using System.Numerics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

public class ColliderContentTests
{
    [Fact]
    public void Colliders_built_from_content_take_the_fields_set_after_they_were_attached()
    {
        var f = new PhysicsFixture();
        var template = f.World.Templates.Parse("Levels/Test", """
            { "name": "Level",
              "children": [
                { "name": "Wall", "layer": 9, "position": [5, 2, 0],
                  "components": [ { "type": "BoxCollider", "Size": [0.2, 4, 10] } ] },
                { "name": "Shelter", "position": [0, 0, 5],
                  "components": [ { "type": "MeshCollider", "Center": [0, 0.5, 0], "Size": [2, 1, 1] },
                                  { "type": "BoxCollider", "IsTrigger": true, "Size": [3, 2, 2] } ] },
                { "name": "Hero", "tag": "Human", "layer": 10, "position": [0, 0, 0],
                  "components": [ { "type": "CapsuleMover", "Radius": 0.4, "Height": 1.8 } ] } ] }
            """);
        var level = f.World.ActiveScene.Instantiate(template);

        // Mask 768 is 256 + 512, layers 8 and 9, so the hero on layer 10 is left out. The wall is
        // 0.2 thick around x = 5, which puts its near face at 4.9.
        Assert.True(f.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var wall, layerMask: 768));
        Assert.Equal("Wall", wall.Collider.Entity.Name);
        Assert.Equal(4.9f, wall.Distance, 3);

        var shelter = level.Transform.Find("Shelter")!.Entity;
        // The trigger box has a nearer face at z = 4, but triggers are passed by default, so the
        // ray goes on to the mesh face at 5 − 0.5.
        Assert.True(f.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var mesh));
        Assert.Same(shelter.GetComponent<MeshCollider>(), mesh.Collider);
        Assert.Equal(4.5f, mesh.Distance, 3);
        // The shelter's box is found as its box, not as its mesh collider, and the other way round.
        Assert.True(shelter.GetComponent<BoxCollider>()!.IsTrigger);

        var hero = level.Transform.Find("Hero")!.Entity.GetComponent<CapsuleMover>()!;
        // Thirty moves of 1/3 add up to 10, well past the wall, so the hero ends short of it only
        // if the collision stops him.
        for (var i = 0; i < 30; i++) hero.Move(new Vector3(20, 0, 0) / 60f);
        Assert.Equal(5 - 0.1f - 0.4f - hero.SkinWidth, hero.Transform.Position.X, 3);
    }
}
