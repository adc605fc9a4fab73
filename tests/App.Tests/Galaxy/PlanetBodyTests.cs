/*
 * Checks the objects the galaxy builds from a planet tree: names, parents, rings, motion and
 * visibility. Most tests give GalaxyWorld a tree, let it open and settle, and then read the scene
 * by object name or through the manager. A satellite's body hangs under an orbit object placed at
 * the body it circles, so turning the orbit carries the satellite round; the star has no orbit.
 * Starting angles are drawn from a queue that must be filled before the galaxy opens.
 */
using Engine;
using Network;
using Planet;

namespace App.Tests.Galaxy;

[Collection(GalaxyCollection.Name)]
public sealed class PlanetBodyTests : IDisposable
{
    private readonly GalaxyWorld galaxy = new();

    public void Dispose() => galaxy.Dispose();

    [Fact]
    public void Bodies_are_named_and_parented_as_the_tree_and_satellites_ride_their_rings()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        // Picks are used in the order they are queued: 90 goes to the home planet, 0 to the next
        // draw.
        galaxy.Picks.Enqueue(90);
        galaxy.Picks.Enqueue(0);
        galaxy.OpenAndSettle();

        var star = GameObject.Find("PlanetGO_1_111101")!;
        Assert.Null(star.transform.parent);
        Assert.Equal(Vector3.one * 30, star.transform.localScale);
        Assert.True(star.GetComponent<SphereCollider>() is { isTrigger: true, radius: 6 });
        Assert.Null(GameObject.Find("orbit_1_111101"));
        Assert.Null(star.GetComponent<Planet_Object>()!.selfOrbit);

        var earth = GameObject.Find("PlanetGO_2_111203")!;
        var earthOrbit = GameObject.Find("orbit_2_111203")!;
        Assert.Same(earthOrbit.transform, earth.transform.parent);
        Assert.Same(earthOrbit.GetComponent<Planet_Orbit>(), earth.GetComponent<Planet_Object>()!.selfOrbit);
        var moonOrbit = GameObject.Find("orbit_3_111301")!;
        Assert.Same(moonOrbit.transform, GameObject.Find("PlanetGO_3_111301")!.transform.parent);
        Assert.True(Vector3.Distance(moonOrbit.transform.position, earth.transform.position) < 0.01f, "the moon's orbit is not at the earth");
        // Distance from the orbit's centre is the ring radius, whatever angle was drawn.
        Assert.Equal(130f, earth.transform.localPosition.magnitude, 2);
        // The first satellite drew 90 degrees: (cos 90, 0, sin 90) x 130.
        Assert.Equal(130f, earth.transform.localPosition.z, 2);

        var ring = earthOrbit.GetComponent<LineRenderer>()!;
        // The points are in local space, so the line moves and turns with its orbit object.
        Assert.Equal((121, 3f, false), (ring.positionCount, ring.startWidth, ring.useWorldSpace));
        Assert.Equal("Sprites/Default", ring.material.shader.name);
        Assert.Equal("dotLine_1", ring.material.mainTexture!.name);
        Assert.Equal(LineTextureMode.RepeatPerSegment, ring.textureMode);

        // The home planet's halo follows it from beside it.
        var halo = SceneManager.GetActiveScene().GetRootGameObjects().Select(o => o.GetComponent<Planet_Aureole>()).Single(a => a is not null)!;
        Assert.Null(halo.transform.parent);
        Assert.Equal(4, galaxy.Manager!.Bodies.Count);
        Assert.Same(earth.GetComponent<Planet_Object>(), galaxy.Manager.GetPlanetGOByConfigId(PlanetProxy.earth_Id));
        // A configuration id with no body in the galaxy gives null rather than an exception.
        Assert.Null(galaxy.Manager.GetPlanetGOByConfigId(111205));
    }

    [Fact]
    public void The_ring_has_121_points_every_three_degrees_closing_on_the_first()
    {
        // Different half-axes show which is which: 10 runs along x and 20 along z. Point i lies at
        // 3i degrees from the z axis, so point 30 is at 90 degrees (10, 0, 0) and point 60 at 180
        // degrees (0, 0, -20).
        var points = Planet_Orbit.RingPositions(10, 20);

        Assert.Equal(121, points.Length);
        Assert.True(points[0] == new Vector3(0, 0, 20));
        Assert.True(points[30] == new Vector3(10, 0, 0));
        Assert.True(points[60] == new Vector3(0, 0, -20));
        Assert.True(points[0] == points[120]);
        Assert.All(points, p => Assert.Equal(0, p.y));
    }

    [Fact]
    public void After_one_second_the_bodies_have_turned_at_the_galaxy_pace_and_the_satellites_moved_along_their_rings()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();
        var earthBody = galaxy.Manager!.GetPlanetGO(2)!;
        var orbit = earthBody.selfOrbit!;
        var star = galaxy.Manager.GetPlanetGO(1)!;
        var orbitBefore = orbit.transform.localRotation;
        var starBefore = star.transform.localRotation;
        var earthBefore = earthBody.transform.position;
        var timeBefore = Time.time;

        galaxy.Host.StepSeconds(1);

        // The time that really passed is measured, since whole frames need not add up to exactly
        // one second.
        var seconds = Time.time - timeBefore;
        // Earth orbits at 2000000 ten-thousandths of a degree per galaxy hour, 24 galaxy seconds a second.
        var expectedOrbit = 2000000 / 10000f / 3600f * 24 * seconds;
        // Small angles read back from rotations carry float noise: within 3 %.
        Assert.InRange(Turned(orbitBefore, orbit.transform.localRotation), expectedOrbit * 0.97f, expectedOrbit * 1.03f);
        // The star spins at a tenth of that rate: 20 degrees an hour comes to about 0.13 degrees
        // in one second.
        var expectedSpin = 200000 / 10000f / 3600f * 24 * seconds;
        Assert.InRange(Turned(starBefore, star.transform.localRotation), expectedSpin * 0.97f, expectedSpin * 1.03f);
        // The orbit turns about 1.33 degrees in a second, an arc of roughly 3 units at radius 130.
        // The factor 0.9 leaves room for the chord and for float noise.
        Assert.True(Vector3.Distance(earthBefore, earthBody.transform.position) > 2 * MathF.PI * 130 * expectedOrbit / 360 * 0.9f, "the home planet did not move along its ring");
        // The faster galaxy pace must come from the rates, not from speeding up the engine's
        // clock.
        Assert.Equal(1f, Time.timeScale);
    }

    // The angle between two rotations, read from the vector part so small angles keep their digits.
    private static float Turned(Quaternion before, Quaternion after)
    {
        var q = Quaternion.Inverse(before) * after;
        // The length of the vector part is the sine of half the angle. For 0.13 degrees the cosine
        // differs from 1 by less than a millionth, close to the limit of a float, while the sine
        // is still about 0.001. Squaring also makes q and -q, the same rotation, give the same
        // result.
        var sine = Math.Sqrt((double)q.x * q.x + (double)q.y * q.y + (double)q.z * q.z);
        // Rounding can push the sine just above 1, where Asin would return NaN.
        return (float)(2 * Math.Asin(Math.Min(1, sine)) * 180 / Math.PI);
    }

    [Fact]
    public void A_planet_whose_row_is_missing_is_skipped_with_an_error_and_the_rest_is_built()
    {
        // Planet 8 has an unknown configuration id and a valid moon beneath it, and planet 4 comes
        // after it, so the test shows both what is lost with 8 and that building carries on.
        galaxy.Tree = new UserPlanetListResp
        {
            Result = ResultCode.Success,
            List = { GalaxyWorld.Node(1, PlanetProxy.sun_Id, -1, GalaxyWorld.Node(8, 999999, 1, GalaxyWorld.Node(9, PlanetProxy.moon_Id, 8)), GalaxyWorld.Node(4, 111204, 1)) },
        };

        galaxy.OpenAndSettle(bodies: 2);
        // Extra frames let a body that is built late, or an error in an update, come to light.
        galaxy.Host.Step(30);

        // Sorted first, so the order of building does not matter.
        Assert.Equal([1, 4], galaxy.Manager!.Bodies.Select(b => b.planetId).Order());
        Assert.True(galaxy.Logs.Contains(LogType.Error, "planet 8 has no configuration row"), "no error for the missing row");
        // Moon 9 has a valid row of its own but no parent body to circle, so it is left out too.
        Assert.Null(GameObject.Find("PlanetGO_9_111301"));
    }

    [Fact]
    public void The_camera_takes_up_the_satellite_the_galaxy_opened_for()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle(focus: 2);

        var controller = galaxy.Controller!;
        Assert.Same(galaxy.Manager!.GetPlanetGO(2)!.transform, controller.curTarget);
        Assert.Equal(2, galaxy.Proxy!.GetCurrentFocusPlanetId());
        // Opening on a satellite does not change which body counts as first; that is still the
        // star.
        Assert.Equal(1, controller.FirstPlanetNetworkId);
        // The camera hangs under the same orbit as the planet and so is carried along with it.
        Assert.Same(galaxy.Manager.GetPlanetGO(2)!.transform.parent, controller.transform.parent);
    }

    [Fact]
    public void Hiding_and_showing_all_planets_switches_bodies_and_orbits()
    {
        galaxy.Tree = GalaxyWorld.SolarTree();
        galaxy.OpenAndSettle();
        var manager = galaxy.Manager!;

        manager.HideAllPlanets();
        Assert.All(manager.Bodies, b => Assert.False(b.gameObject.activeSelf));
        Assert.False(manager.GetPlanetGO(2)!.selfOrbit!.gameObject.activeSelf);
        manager.ShowAllPlanet();
        // Hiding was checked on each object's own flag, showing is checked through the hierarchy:
        // a satellite whose orbit stayed off would fail here although its own flag is on.
        Assert.All(manager.Bodies, b => Assert.True(b.gameObject.activeInHierarchy));
    }
}
