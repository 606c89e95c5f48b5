/*
 * Places colliders just inside, on and just outside a sphere of radius 2 around the origin, then
 * compares what OverlapSphere writes to the buffer, in order, and the count it returns. The three
 * queries share one scene; the mask, the trigger flag and the buffer length vary.
 */
using System.Numerics;
using Rapsheet.Engine.Physics;
using Xunit;

namespace Rapsheet.Engine.Tests.Physics;

public class OverlapSphereTests
{
    [Fact]
    public void It_fills_the_buffer_in_creation_order_with_what_the_sphere_touches()
    {
        var f = new PhysicsFixture();
        var mover = f.Mover("Enemy", new Vector3(0, -1, 2.4f), radius: 0.5f);  // 2.4 − 0.5: inside
        var box = f.Box("Crate", new Vector3(2.5f, 0, 0), Vector3.One);         // face at 2: touching
        f.Box("Far", new Vector3(3.1f, 0, 0), Vector3.One);                      // face at 2.6: outside
        // Before the turn its length of 3 reaches z = −1.5, inside the sphere, so a query that
        // ignored rotation would report it.
        var turned = f.Box("Turned", new Vector3(0, 0, -3), new Vector3(1, 1, 3));
        turned.Transform.EulerAngles = new Vector3(0, 90, 0);                    // reaches to z = −2.5 only
        var trigger = f.Sphere("Zone", new Vector3(-1, 0, 0), 0.5f, trigger: true);
        var offMask = f.Box("Ignored", new Vector3(0, 0, 0), Vector3.One, layer: 2);
        var sphere = f.Sphere("Ball", new Vector3(-2.2f, 0, 0), 0.3f);
        f.Sphere("Off", Vector3.Zero, 1).Enabled = false;

        var buffer = new Collider[8];
        // With no mask given, layer 2 is searched too, while the trigger is left out.
        var n = f.Physics.OverlapSphere(Vector3.Zero, 2, buffer);
        Assert.Equal(new Collider[] { mover, box, offMask, sphere }, buffer[..n]);

        // DefaultRaycastLayers drops layer 2, and hitTriggers lets the zone in at its place in
        // creation order.
        n = f.Physics.OverlapSphere(Vector3.Zero, 2, buffer, PhysicsWorld.DefaultRaycastLayers, hitTriggers: true);
        Assert.Equal(new Collider[] { mover, box, trigger, sphere }, buffer[..n]);

        // A short buffer keeps the earliest-created.
        var small = new Collider[2];
        // The result is the number written, 2, not the four that touch.
        Assert.Equal(2, f.Physics.OverlapSphere(Vector3.Zero, 2, small));
        Assert.Equal(new Collider[] { mover, box }, small);
    }
}
