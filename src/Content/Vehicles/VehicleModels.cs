/*
 * Builds each vehicle's box model on first request and hands the same kit out afterwards. Get
 * looks in the cache, and on a miss runs the builder for that id and stores what it returns. A
 * builder fills a fresh kit with coloured boxes, adds a part before the boxes and points that hang
 * on it, and ends with named points for places such as the exit, lamps and smoke. Box centres and
 * point positions are relative to their part, so a turned part carries its boxes, points and child
 * parts with it.
 */
using Engine;
using Vesk.Content.Items;

namespace Vesk.Content.Vehicles;

/// <summary>
/// The four vehicles in the figures' blocky style, built from boxes. Each stands with its ground
/// contact at the origin and looks along +z. Parts the code moves are named: wheels ("Wheel_FL",
/// "Wheel_RR" ...), the bike's leaning "Lean", the tank's "Turret", "Mantlet", "Gun" and "Muzzle",
/// the helicopter's "Rotor" and "TailRotor".
/// </summary>
internal static class VehicleModels
{
    // Colours, a little warm like the figures.
    private static readonly (int, int, int) Red = (214, 64, 56), RedDark = (160, 44, 40), Tyre = (38, 38, 44), Hub = (170, 172, 180),
        Glass = (170, 214, 236), Chrome = (200, 204, 212), Seat = (70, 56, 48), Lamp = (255, 240, 190), Tail = (255, 60, 50),
        Grille = (30, 30, 34), Blue = (52, 110, 214), BlueDark = (34, 72, 150), Olive = (96, 116, 64), OliveDark = (70, 86, 48),
        Track = (52, 52, 56), Yellow = (244, 200, 52), YellowDark = (196, 150, 30), Metal = (120, 126, 136);

    /// <summary>
    /// Filled only by Get and never emptied, so callers asking for one id share one kit, and a
    /// change made to it shows for all of them.
    /// </summary>
    private static readonly Dictionary<string, ModelKit> s_kits = new(StringComparer.Ordinal);

    /// <summary>
    /// An unknown id throws KeyNotFoundException and a null id throws from the dictionary lookup;
    /// neither leaves an entry behind.
    /// </summary>
    public static ModelKit Get(string id)
    {
        if (s_kits.TryGetValue(id, out var kit)) return kit;
        kit = id switch
        {
            VehicleIds.Car => Car(),
            VehicleIds.Motorbike => Motorbike(),
            VehicleIds.Tank => Tank(),
            VehicleIds.Helicopter => Helicopter(),
            _ => throw new KeyNotFoundException("no vehicle model '" + id + "'"),
        };
        // Stored only once the builder has returned, so a builder that throws leaves nothing
        // half-built in the cache and the next call tries again.
        s_kits[id] = kit;
        return kit;
    }

    /// <summary>A wheel part: a tyre of two crossed boxes (it reads round when it spins) and a hub.</summary>
    private static void Wheel(ModelKit k, string name, string parent, Vector3 at, float diameter, float width)
    {
        // The part sits at the axle and its boxes are centred on it, so turning the part spins the
        // wheel in place. For a wheel to rest on the ground, the height in "at" must be half the
        // diameter, as with the car's 0.36 and 0.72.
        k.Add(name, parent, at);
        k.Box(width, diameter, diameter, 0f, 0f, 0f, Tyre, name);
        k.Box(width, diameter, diameter, 0f, 0f, 0f, Tyre, name, new Vector3(45f, 0f, 0f));
        // Slightly wider than the tyre, so the hub stands out 0.01 on each side instead of sharing
        // a face with it.
        k.Box(width + 0.02f, diameter * 0.42f, diameter * 0.42f, 0f, 0f, 0f, Hub, name);
        // A long thin bar, 0.09 by 0.36 on the car, that makes the spin visible; it stands out
        // 0.005 beyond the square hub.
        k.Box(width + 0.03f, diameter * 0.12f, diameter * 0.5f, 0f, 0f, 0f, Hub, name);
    }

    /// <summary>An open-top jeep: the driver sits in view behind the windscreen.</summary>
    private static ModelKit Car()
    {
        var k = new ModelKit(VehicleIds.Car);
        const string R = ModelKit.Root;
        k.Box(1.8f, 0.5f, 3.9f, 0f, 0.62f, 0f, Red);                       // body
        k.Box(1.84f, 0.12f, 3.2f, 0f, 0.36f, 0f, RedDark);                 // sills
        // Spans 0.86 to 1.06 in height, sinking 0.01 into the body, whose top is at 0.87, so no
        // gap shows.
        k.Box(1.7f, 0.2f, 1.3f, 0f, 0.96f, 1.25f, Red);                    // bonnet
        k.Box(1.7f, 0.34f, 0.9f, 0f, 1.03f, -1.45f, Red);                  // boot
        k.Box(1.86f, 0.2f, 0.18f, 0f, 0.42f, 1.97f, Chrome);               // bumpers
        k.Box(1.86f, 0.2f, 0.18f, 0f, 0.42f, -1.97f, Chrome);
        // The body's front face is at z 1.95; the grille and lamps are centred just past it so
        // that they stand out from the paint.
        k.Box(0.8f, 0.16f, 0.04f, 0f, 0.7f, 1.955f, Grille);
        k.Box(0.34f, 0.14f, 0.05f, -0.62f, 0.72f, 1.955f, Lamp);
        k.Box(0.34f, 0.14f, 0.05f, 0.62f, 0.72f, 1.955f, Lamp);
        k.Box(0.3f, 0.12f, 0.05f, -0.66f, 0.74f, -1.955f, Tail);
        k.Box(0.3f, 0.12f, 0.05f, 0.66f, 0.74f, -1.955f, Tail);
        // A negative turn about x leans the top back towards the driver.
        k.Box(1.6f, 0.5f, 0.06f, 0f, 1.28f, 0.55f, Glass, R, new Vector3(-18f, 0f, 0f));   // windscreen
        // Shares the glass's tilt and follows its top edge: half the height, 0.25, turned by 18
        // degrees puts that edge near y 1.52, z 0.47. Move or tilt both together.
        k.Box(1.66f, 0.08f, 0.1f, 0f, 1.54f, 0.48f, RedDark, R, new Vector3(-18f, 0f, 0f));
        k.Box(0.5f, 0.16f, 0.55f, -0.42f, 0.95f, -0.4f, Seat);             // seats
        k.Box(0.5f, 0.5f, 0.14f, -0.42f, 1.2f, -0.7f, Seat);
        k.Box(0.5f, 0.16f, 0.55f, 0.42f, 0.95f, -0.4f, Seat);
        k.Box(0.5f, 0.5f, 0.14f, 0.42f, 1.2f, -0.7f, Seat);
        k.Box(0.34f, 0.34f, 0.05f, -0.42f, 1.22f, 0.2f, Grille, R, new Vector3(-35f, 0f, 0f)); // steering wheel
        k.Box(0.08f, 0.6f, 0.08f, -0.82f, 1.45f, -0.95f, Chrome);          // roll bar
        k.Box(0.08f, 0.6f, 0.08f, 0.82f, 1.45f, -0.95f, Chrome);
        k.Box(1.72f, 0.08f, 0.08f, 0f, 1.75f, -0.95f, Chrome);
        Wheel(k, "Wheel_FL", R, new Vector3(-0.84f, 0.36f, 1.25f), 0.72f, 0.3f);
        Wheel(k, "Wheel_FR", R, new Vector3(0.84f, 0.36f, 1.25f), 0.72f, 0.3f);
        Wheel(k, "Wheel_RL", R, new Vector3(-0.84f, 0.36f, -1.25f), 0.72f, 0.3f);
        Wheel(k, "Wheel_RR", R, new Vector3(0.84f, 0.36f, -1.25f), 0.72f, 0.3f);
        // Shares x -0.42 with the left seat and the steering wheel, so move all of them together.
        // It lies far below the cushion's top at 1.03, so it does not mark the sitting surface.
        k.Point("Seat", new Vector3(-0.42f, 0.17f, -0.45f));
        k.Point("Exit", new Vector3(-1.7f, 0.1f, -0.2f));
        k.Point("LampL", new Vector3(-0.62f, 0.72f, 2.1f));
        k.Point("LampR", new Vector3(0.62f, 0.72f, 2.1f));
        k.Point("Smoke", new Vector3(0f, 1.1f, 1.3f));
        return k;
    }

    /// <summary>A road bike; everything but the contact point leans into the turns.</summary>
    private static ModelKit Motorbike()
    {
        var k = new ModelKit(VehicleIds.Motorbike);
        const string L = "Lean";
        // The pivot is at ground level, so the bike tips about its contact line and not about its
        // middle. A box, wheel or point that should lean must name this part as its parent.
        k.Add(L, ModelKit.Root, Vector3.Zero);
        k.Box(0.22f, 0.3f, 1.1f, 0f, 0.55f, 0f, Metal, L);                  // frame
        k.Box(0.36f, 0.26f, 0.6f, 0f, 0.88f, 0.2f, Blue, L);                // tank
        k.Box(0.3f, 0.1f, 0.7f, 0f, 0.86f, -0.4f, Seat, L);                 // seat
        k.Box(0.3f, 0.2f, 0.5f, 0f, 0.62f, -0.62f, BlueDark, L);            // tail
        k.Box(0.3f, 0.3f, 0.36f, 0f, 0.42f, 0.05f, Metal, L);               // engine
        k.Box(0.12f, 0.12f, 0.5f, 0.2f, 0.32f, -0.45f, Chrome, L);          // exhaust
        k.Box(0.06f, 0.6f, 0.06f, 0f, 0.75f, 0.78f, Chrome, L, new Vector3(-20f, 0f, 0f)); // fork
        k.Box(0.7f, 0.05f, 0.05f, 0f, 1.08f, 0.7f, Chrome, L);              // bar
        k.Box(0.3f, 0.26f, 0.2f, 0f, 0.98f, 0.86f, Blue, L);                // fairing
        k.Box(0.16f, 0.12f, 0.05f, 0f, 0.96f, 0.97f, Lamp, L);
        k.Box(0.16f, 0.08f, 0.05f, 0f, 0.72f, -0.88f, Tail, L);
        Wheel(k, "Wheel_F", L, new Vector3(0f, 0.34f, 0.8f), 0.68f, 0.14f);
        Wheel(k, "Wheel_R", L, new Vector3(0f, 0.34f, -0.72f), 0.68f, 0.16f);
        k.Point("Seat", new Vector3(0f, 0.08f, -0.3f), default, L);
        // Given no parent, unlike the other points here, so the exit spot stays put while the bike
        // leans.
        k.Point("Exit", new Vector3(-1.1f, 0.1f, -0.2f));
        k.Point("LampF", new Vector3(0f, 0.96f, 1.1f), default, L);
        k.Point("Smoke", new Vector3(0f, 0.6f, 0.1f), default, L);
        return k;
    }

    /// <summary>A tank: tracks, hull, a turret that turns and a gun that pitches.</summary>
    private static ModelKit Tank()
    {
        var k = new ModelKit(VehicleIds.Tank);
        k.Box(2.5f, 0.7f, 4.6f, 0f, 0.85f, 0f, Olive);                     // hull
        // A positive turn about x dips the front edge, giving the sloped plate.
        k.Box(2.3f, 0.3f, 1.2f, 0f, 1.3f, 1.6f, OliveDark, ModelKit.Root, new Vector3(12f, 0f, 0f)); // glacis
        foreach (var x in new[] { -1.35f, 1.35f })
        {
            k.Box(0.55f, 0.8f, 4.9f, x, 0.42f, 0f, Track);
            k.Box(0.58f, 0.12f, 4.5f, x, 0.86f, 0f, OliveDark);
            // Five road wheels at z -1.8, -0.9, 0, 0.9 and 1.8, each wider than the track by 0.025
            // a side so that they show.
            for (var i = 0; i < 5; i++) k.Box(0.6f, 0.42f, 0.42f, x, 0.34f, -1.8f + i * 0.9f, Metal);
        }
        k.Box(0.3f, 0.14f, 0.05f, -0.9f, 1.05f, 2.31f, Lamp);
        k.Box(0.3f, 0.14f, 0.05f, 0.9f, 1.05f, 2.31f, Lamp);
        // The hull's top is at 0.85 + 0.35 = 1.2, so the turret turns right on the deck.
        k.Add("Turret", ModelKit.Root, new Vector3(0f, 1.2f, -0.3f));
        k.Box(1.7f, 0.6f, 2.0f, 0f, 0.3f, 0f, Olive, "Turret");
        k.Box(1.3f, 0.2f, 1.5f, 0f, 0.7f, -0.1f, OliveDark, "Turret");
        k.Box(0.4f, 0.22f, 0.4f, 0.45f, 0.9f, -0.4f, Metal, "Turret");     // hatch
        // Hangs on the turret's front face, half of its 2.0 length ahead of the pivot, so it
        // follows the turret's turn and can pitch by itself.
        k.Add("Mantlet", "Turret", new Vector3(0f, 0.35f, 1.0f));
        k.Box(0.6f, 0.4f, 0.35f, 0f, 0f, 0.05f, OliveDark, "Mantlet");
        // Shares the mantlet's pivot but is a part of its own, so the barrel can be moved without
        // the mantlet.
        k.Add("Gun", "Mantlet", Vector3.Zero);
        k.Box(0.22f, 0.22f, 2.4f, 0f, 0f, 1.3f, Metal, "Gun");
        k.Box(0.32f, 0.32f, 0.4f, 0f, 0f, 2.4f, OliveDark, "Gun");
        // Just ahead of the barrel's end at 2.6. With nothing turned it lies at y 1.2 + 0.35 =
        // 1.55 and z -0.3 + 1.0 + 2.65 = 3.35 in the model.
        k.Point("Muzzle", new Vector3(0f, 0f, 2.65f), default, "Gun");
        k.Point("Exit", new Vector3(-2.2f, 0.1f, 0f));
        k.Point("LampL", new Vector3(-0.9f, 1.05f, 2.5f));
        k.Point("LampR", new Vector3(0.9f, 1.05f, 2.5f));
        k.Point("Smoke", new Vector3(0f, 1.4f, -1.4f));
        return k;
    }

    /// <summary>A light helicopter on skids: cabin, tail boom, main and tail rotors.</summary>
    private static ModelKit Helicopter()
    {
        var k = new ModelKit(VehicleIds.Helicopter);
        k.Box(1.5f, 1.3f, 2.6f, 0f, 1.15f, 0.2f, Yellow);                  // cabin
        k.Box(1.3f, 0.9f, 0.8f, 0f, 1.2f, 1.7f, Glass);                    // nose glass
        k.Box(1.2f, 0.3f, 0.7f, 0f, 0.62f, 1.55f, YellowDark);
        k.Box(1.36f, 0.12f, 1.4f, 0f, 1.86f, -0.3f, YellowDark);           // engine deck
        k.Box(0.5f, 0.5f, 3.6f, 0f, 1.45f, -2.6f, Yellow);                 // tail boom
        k.Box(0.12f, 1.0f, 0.6f, 0f, 1.9f, -4.3f, YellowDark);             // fin
        k.Box(1.1f, 0.1f, 0.4f, 0f, 1.5f, -4.2f, YellowDark);              // stabiliser
        foreach (var x in new[] { -0.75f, 0.75f })
        {
            // Centred at half its thickness, so the skid's underside is at ground level; the
            // struts reach from it up into the cabin floor at 0.5.
            k.Box(0.1f, 0.1f, 2.8f, x, 0.05f, 0.2f, Metal);                // skids
            k.Box(0.08f, 0.55f, 0.08f, x, 0.32f, 0.9f, Metal);
            k.Box(0.08f, 0.55f, 0.08f, x, 0.32f, -0.5f, Metal);
        }
        k.Box(0.2f, 0.12f, 0.05f, 0f, 0.7f, 2.11f, Lamp);
        // The blades reach 3.5 from the mast, back to z -3.6. The fin starts at -4.0 and rises
        // above the blades, so longer blades or a mast further back could strike it.
        k.Add("Rotor", ModelKit.Root, new Vector3(0f, 2.2f, -0.1f));
        k.Box(0.3f, 0.3f, 0.3f, 0f, -0.12f, 0f, Metal, "Rotor");
        k.Box(7.0f, 0.05f, 0.28f, 0f, 0.05f, 0f, Grille, "Rotor");
        k.Box(0.28f, 0.05f, 7.0f, 0f, 0.05f, 0f, Grille, "Rotor");
        // Set off to the side so that the blades, 0.05 thick, clear the fin's face at x 0.06; they
        // are thin along x, the axis to spin them about.
        k.Add("TailRotor", ModelKit.Root, new Vector3(0.12f, 1.9f, -4.35f));
        k.Box(0.05f, 1.3f, 0.16f, 0f, 0f, 0f, Grille, "TailRotor");
        k.Box(0.05f, 0.16f, 1.3f, 0f, 0f, 0f, Grille, "TailRotor");
        k.Point("Exit", new Vector3(-1.6f, 0.1f, 0.4f));
        k.Point("LampF", new Vector3(0f, 0.7f, 2.3f));
        k.Point("Smoke", new Vector3(0f, 2.0f, -0.6f));
        return k;
    }
}
