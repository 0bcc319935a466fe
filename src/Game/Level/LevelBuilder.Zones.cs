/*
 * Builds the start line, the finish and the zones a level lists along its track. Zone turns a
 * ZoneSpec into a centre-line point and a place, then looks its type up in the zoneKinds table to
 * find the method that builds it. Those methods mostly pair a trigger box and its component with
 * visible pieces made through Solid. State on the builder links some of them: gates add their
 * posts to gatePosts, and a loop's end trigger reuses the lights its start trigger made, so zones
 * must be built in track order. Meshes used many times are static and made on first use.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Visuals;

namespace Game.Level;

public static partial class LevelBuilder
{
    // the start line, the finish with its presentation, and the zones placed along the track
    sealed partial class Builder
    {
        // ---- the start and the finish ----

        void StartLine()
        {
            var s = layout.At(6f);
            // The slab is 0.02 m thick and raised by half of that, so its underside lies on the
            // road and its top stands just clear of the surface.
            Solid(track, "StartLine", Mesh.Box(new Vector3(s.width, 0.02f, 1.2f)), looks.Checker, false, s.position + s.up * 0.01f, Facing(s));
            Gate(s, "StartGate", looks.Accent);
        }

        /// <summary>Two posts and a banner across the road, tall enough to be seen from far away.</summary>
        void Gate(TrackSample s, string name, Material banner)
        {
            // The gate object is already placed and turned, yet the positions given to Solid below
            // are still world positions, built from the sample and not relative to the gate.
            var gate = new GameObject(name);
            gate.transform.SetParent(track, false);
            gate.transform.SetPositionAndRotation(s.position, Facing(s));
            // On a 12 m road half is 7.2, so the 0.8 m wide posts leave 0.8 m between the road's
            // edge and their inner faces. The banner is then 15.2 m long and ends flush with the
            // posts' outer faces.
            float half = s.width / 2f + 1.2f;
            var post = Mesh.Box(new Vector3(0.8f, 7f, 0.8f));
            foreach (float side in new[] { -half, half })
            {
                var p = Solid(gate.transform, "Post", post, looks.Steel, true, s.position + s.right * side + s.up * 3.5f, Facing(s));
                ShadeSquare(s.position + s.right * side, 1.7f, Facing(s));
                // the posts' feet darken into the road: the level's baked shade (lightmap 0 of its own)
                gatePosts.Add(new PrefabLightmapData.RendererInfo { renderer = p.GetComponent<MeshRenderer>(), lightmapIndex = 0, lightmapOffsetScale = new Vector4(1, 1, 0, 0) });
            }
            // The posts reach 7 m and the banner spans 6.6 to 8.2 m, so it overlaps their tops and
            // no gap shows between them.
            var b = Solid(gate.transform, "Banner", Mesh.Box(new Vector3(half * 2f + 0.8f, 1.6f, 0.4f)), banner, false, s.position + s.up * 7.4f, Facing(s));
            // The name decides the behaviour here: only a gate called "FinishGate" gets the colour
            // swing, so the name passed by Finish and this test must change together.
            if (name == "FinishGate")
            {
                // the finish banner glows between white and gold so it can be picked out from far away
                var swing = b.AddComponent<LerpColor>();
                swing.isText = false;
                swing.StartColor = Color.white;
                swing.EndColor = Color.Hex("#FFC830");
                swing.time = 1.2f;
            }
        }

        /// <summary>
        /// Grows by two entries for each gate built, whether start, finish or park gate. They all
        /// use lightmap 0 with the full 0 to 1 range, so they share one shade texture.
        /// </summary>
        readonly List<PrefabLightmapData.RendererInfo> gatePosts = new();

        /// <summary>Light up a post: dark at the foot, fully lit from a third of the way up.</summary>
        static Texture GateFootShade => gateShade ??= MakeGateShade();
        static Texture gateShade;

        /// <summary>
        /// One pixel wide, as the shade changes only with height. Row 15 is the foot at 0.45, row
        /// 12 has up = 0.2 and gives 0.78, and row 10 has up = 1/3 and reaches 1. Repeat is off so
        /// that filtering at the foot does not blend in the bright row from the top.
        /// </summary>
        static Texture MakeGateShade()
        {
            var t = new Texture(1, 16, "GateFootShade") { repeat = false };
            for (int y = 0; y < t.height; y++)
            {
                float up = 1f - y / (float)(t.height - 1); // row 0 is the top
                float light = MathUtil.Lerp(0.45f, 1f, up * 3f);
                t.SetPixel(0, y, new Color(light, light, light));
            }
            return t;
        }

        /// <summary>
        /// Builds the gate, the line and the trigger, then hangs everything the finish shows on the
        /// FinishPlane: end camera, fireworks, driver and cars. These are all made inactive, so
        /// they stay out of sight until something switches them on.
        /// </summary>
        void Finish(ZoneSpec z)
        {
            var s = layout.At(z.at);
            Gate(s, "FinishGate", looks.Checker);
            Solid(track, "FinishLine", Mesh.Box(new Vector3(s.width, 0.02f, 1.6f)), looks.Checker, false, s.position + s.up * 0.012f, Facing(s));
            var finish = Trigger(zones, "Finish", "Finish", s.position, Facing(s), new Vector3(s.width + 2f, 6f, 2f), new Vector3(0, 3f, 0));
            var plane = finish.AddComponent<FinishPlane>();
            // The ParkGates component has to be on the root before this zone is built. Without it
            // the finish is treated as an ordinary open one and gets no boom.
            var gates = root.GetComponent<ParkGates>();
            if (gates != null)
            {
                // a park's finish is shut until the last gate: a striped boom hangs across it till then
                var boom = Solid(track, "FinishShut", Mesh.Box(new Vector3(s.width + 2.4f, 0.5f, 0.3f)), looks.Kerb, false, s.position + s.up * 2.6f, Facing(s));
                // The boom has to go away during play, so it must not be treated as fixed scenery.
                boom.GetComponent<MeshRenderer>().isStatic = false;
                gates.finishBar = boom;
            }

            // after the line: the camera that watches the car roll in under the gate, fireworks over it
            var ahead = layout.At(MathF.Min(layout.Length, z.at + 16f));
            // The point ahead is held to the track's end: with a finish at 490 on a 500 m track it
            // is taken at 500, not 506.
            var camGo = new GameObject("EndCamera");
            camGo.transform.SetParent(root.transform, false);
            var watch = s.position + s.up * 3f;
            // First framing, 5 m beyond the road's edge and looking back at the line. It stands
            // only when no podium is built; otherwise the end of this method moves the camera and
            // its drift target.
            camGo.transform.position = ahead.position + ahead.right * (s.width / 2f + 5f) + ahead.up * 4f;
            camGo.transform.LookAt(watch);
            var cam = camGo.AddComponent<Camera>();
            cam.farClipPlane = 1500f;
            camGo.AddComponent<EndCameraDrift>().target = watch;
            camGo.SetActive(false);
            plane.endCamera = camGo;

            var fireworks = new GameObject("Fireworks");
            fireworks.transform.SetParent(root.transform, false);
            fireworks.transform.position = s.position + s.up * 11f;
            fireworks.AddComponent<Fireworks>().spread = s.width + 8f;
            fireworks.SetActive(false);
            plane.Fireworks = fireworks;

            // Without display copies there is no podium: CharacterModel stays unset, the vehicle
            // list stays as it was and the camera keeps the framing on the line.
            if (DisplayCopy == null || VehicleCount <= 0) return;
            // the podium beside the road past the line: the driver and the car they drove
            var podiumAt = ahead.position + ahead.right * (s.width / 2f + 6f);
            var character = new GameObject("CharacterModel");
            character.transform.SetParent(root.transform, false);
            // The driver is turned 135 degrees from the track's direction, and the cars below 108
            // degrees the other way.
            character.transform.SetPositionAndRotation(podiumAt, Facing(ahead) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.75f));
            BuildDriver(character.transform);
            character.SetActive(false);
            plane.CharacterModel = character;
            // One entry for each vehicle, in vehicle order. All copies stand on the same spot, so
            // only one can be shown at a time without them running into each other.
            for (int v = 0; v < VehicleCount; v++)
            {
                var copy = DisplayCopy(v);
                // A missing copy still takes its place as null, so that an index in the list
                // remains the vehicle's number.
                if (copy == null) { plane.Finalvehicleslist.Add(null); continue; }
                copy.transform.SetParent(root.transform, false);
                copy.transform.SetPositionAndRotation(podiumAt + ahead.forward * 4.5f + Vector3.UnitY * 0.35f, Facing(ahead) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.6f));
                copy.SetActive(false);
                plane.Finalvehicleslist.Add(copy);
            }
            // A child of the character, so it appears and disappears with the driver. Centred at
            // 0.17 and 0.35 high, its top is at about 0.345, just where the driver's legs begin.
            var podium = Solid(character.transform, "Podium", Mesh.Cylinder(3.2f, 0.35f, 32), looks.Accent, false);
            podium.transform.localPosition = new Vector3(0f, 0.17f, 0f);
            // from the road, the driver and the car side by side in the middle of the picture
            var pair = podiumAt + ahead.forward * 2.25f + Vector3.UnitY * 1.2f;
            // The aim is halfway along the 4.5 m between driver and car. The camera moves 10 m
            // back toward the road's side and 3 m back along the track, and the drift target must
            // be changed with it or it would still be the finish line.
            camGo.transform.position = pair - ahead.right * 10f - ahead.forward * 3f + Vector3.UnitY * 2.8f;
            camGo.transform.LookAt(pair);
            camGo.GetComponent<EndCameraDrift>().target = pair;
        }

        /// <summary>
        /// Each piece is made first and then placed by localPosition, so the figure turns as a
        /// whole with its parent. Heights count from the parent's origin: the legs span 0.345 to
        /// 1.095 and run up into the body, which spans 0.7 to 1.7.
        /// </summary>
        void BuildDriver(Transform parent)
        {
            var suit = looks.Accent;
            Solid(parent, "Body", Mesh.Cylinder(0.32f, 1.0f, 16), suit, false, default).transform.localPosition = new Vector3(0, 1.2f, 0);
            Solid(parent, "Head", Mesh.Sphere(0.28f, 16, 12), looks.Skin, false).transform.localPosition = new Vector3(0, 2.0f, 0);
            Solid(parent, "Helmet", Mesh.Sphere(0.3f, 16, 12), looks.Steel, false).transform.localPosition = new Vector3(0, 2.08f, -0.04f);
            foreach (float side in new[] { -0.16f, 0.16f })
                Solid(parent, "Leg", Mesh.Cylinder(0.12f, 0.75f, 10), looks.Tyre, false).transform.localPosition = new Vector3(side, 0.72f, 0);
            var arm = Solid(parent, "ArmUp", Mesh.Cylinder(0.1f, 0.8f, 10), suit, false);
            arm.transform.localPosition = new Vector3(0.42f, 1.95f, 0);
            // The arm turns about its own middle, not about a shoulder, so changing this angle
            // also moves its lower end and calls for a new localPosition.
            arm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
            var other = Solid(parent, "Arm", Mesh.Cylinder(0.1f, 0.8f, 10), suit, false);
            other.transform.localPosition = new Vector3(-0.4f, 1.25f, 0);
            other.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f);
        }

        // ---- zones ----

        // How each kind of zone is built, by kind: from the zone, the centre-line point at its distance
        // and the point it stands at (moved sideways by its offset and raised by its height).
        static readonly Dictionary<string, Action<Builder, ZoneSpec, TrackSample, Vector3>> zoneKinds = new()
        {
            ["save"] = (b, z, s, place) => b.SavePoint(s),
            ["gate"] = (b, z, s, place) => b.ParkGate(s),
            ["coin"] = (b, z, s, place) => b.Coins(z),
            ["finish"] = (b, z, s, place) => b.Finish(z),
            ["gameover"] = (b, z, s, place) => b.GameOverArea(z, s),
            ["water"] = (b, z, s, place) => b.Water(z),
            ["traffic"] = (b, z, s, place) => b.TrafficRow(z),
            ["obstacles"] = (b, z, s, place) => b.Obstacles(z, s),
            ["sky"] = (b, z, s, place) => b.SkyChanger(z, s),
            ["rotation"] = (b, z, s, place) => b.Rotation(z, s, place),
            ["airstable"] = (b, z, s, place) => b.AirStable(z, s, place),
            ["airstableoff"] = (b, z, s, place) => b.AirStableOff(s, place),
            ["loopstart"] = (b, z, s, place) => b.LoopTrigger(z, s, place),
            ["loopend"] = (b, z, s, place) => b.LoopTrigger(z, s, place),
            ["nos"] = (b, z, s, place) => b.Nos(z, s, place),
            ["noscut"] = (b, z, s, place) => b.Nos(z, s, place),
            ["downforce"] = (b, z, s, place) => b.Downforce(z, s, place),
            ["downforceoff"] = (b, z, s, place) => b.Downforce(z, s, place),
        };

        internal static bool IsOwnZoneKind(string kind) => ownZoneKinds.Contains(kind);
        /// <summary>
        /// A copy of the keys taken before any kind can be added, so kinds registered later do not
        /// count as the builder's own. Static fields are set in the order they are written, so this
        /// must stay below zoneKinds.
        /// </summary>
        static readonly HashSet<string> ownZoneKinds = new(zoneKinds.Keys);

        /// <summary>
        /// The table is static, so an added kind holds for every level built afterwards. Adding the
        /// same kind again replaces its earlier build action. The action is given a ZonePlacement
        /// instead of the builder itself.
        /// </summary>
        internal static void AddZoneKind(string kind, Action<ZonePlacement> build) =>
            zoneKinds[kind] = (b, z, s, place) => build(new ZonePlacement(b.zones, s, place, z, b.layout));

        /// <summary>
        /// Offset and height follow the road's own right and up, so on a banked stretch they tilt
        /// with it. An offset of -3 and a height of 2 give a place 3 m to the left and 2 m off the
        /// surface. An unknown type stops the build with an exception instead of leaving the zone
        /// out.
        /// </summary>
        void Zone(ZoneSpec z)
        {
            var s = layout.At(z.at);
            var place = s.position + s.right * z.offset + s.up * z.height;
            if (!zoneKinds.TryGetValue(z.type, out var build)) throw new InvalidOperationException($"The level builder has no way to build the zone kind '{z.type}'.");
            build(this, z, s, place);
        }

        /// <summary>A gate of a park: an arch across the road that counts once when the car passes under it.</summary>
        void ParkGate(TrackSample s)
        {
            Gate(s, "ParkGateArch", looks.Stunt);
            // The box is 6 m high with its centre 3 m up, so it reaches from the road's surface to
            // just under the banner.
            Trigger(zones, "ParkGate", "ParkGate", s.position, Facing(s), new Vector3(s.width + 2f, 6f, 2f), new Vector3(0, 3f, 0));
        }

        void SavePoint(TrackSample s)
        {
            // the zone's pose is where the car comes back to: on the road, facing along it
            var save = Trigger(zones, "SavePoint", "SavePoint", s.position + s.up * 0.6f, Facing(s), new Vector3(s.width + 2f, 5f, 2f), new Vector3(0, 2f, 0));
            var arch = new GameObject("SaveArch");
            arch.transform.SetParent(save.transform, false);
            float half = s.width / 2f + 0.6f;
            foreach (float side in new[] { -half, half })
            {
                // The 4.2 m post is centred 1.5 m above a zone that is itself 0.6 m up, so its
                // foot comes out exactly on the road. Changing the zone's lift means changing this
                // height too.
                var post = Solid(arch.transform, "Post", SavePostMesh, looks.Save, false);
                post.transform.localPosition = new Vector3(side, 1.5f, 0f);
                post.GetComponent<MeshRenderer>().isStatic = false;
            }
            // one box for every bar, stretched across the road: the arches of a level draw together
            var bar = Solid(arch.transform, "Bar", UnitBox, looks.SaveGlow, false);
            bar.transform.localPosition = new Vector3(0f, 3.6f, 0f);
            bar.transform.localScale = new Vector3(half * 2f, 0.5f, 0.25f);
            bar.GetComponent<MeshRenderer>().isStatic = false;
        }

        /// <summary>
        /// A row starting at the zone's own distance: at 50 with a count of 5 and a spacing of 4,
        /// coins stand at 50, 54, 58, 62 and 66. Each takes its own centre-line point, so the row
        /// follows bends and slopes. A count of zero makes none.
        /// </summary>
        void Coins(ZoneSpec z)
        {
            for (int k = 0; k < z.count; k++)
            {
                var c = layout.At(z.at + k * z.spacing);
                var coin = new GameObject("Coin") { tag = "Coin" };
                coin.transform.SetParent(zones, false);
                coin.transform.SetPositionAndRotation(c.position + c.right * z.offset + c.up * (1.1f + z.height), Facing(c));
                var mr = coin.AddComponent<MeshRenderer>();
                mr.mesh = CoinMesh;
                mr.lods = CoinFar;
                mr.material = looks.Coin;
                var sphere = coin.AddComponent<SphereCollider>();
                // Wider than the coin's 0.75 m radius, so a near miss still touches it.
                sphere.radius = 1.1f;
                sphere.isTrigger = true;
                var spin = coin.AddComponent<RotateAlways>();
                spin.yRotation = true;
                spin.speed = 3.6f; // degrees a physics step: half a turn a second
            }
        }

        /// <summary>
        /// A length or width of zero or less means not given, and so does a height of exactly 0,
        /// which becomes 3 m below the road. The zone is one straight box turned to the track at
        /// its middle, so a long one does not follow a bend.
        /// </summary>
        void GameOverArea(ZoneSpec z, TrackSample s)
        {
            float len = z.length > 0f ? z.length : 10f;
            float w = z.width > 0f ? z.width : s.width + 20f;
            var mid = layout.At(z.at + len / 2f);
            Trigger(zones, "GameOver", "GameOver", mid.position + mid.right * z.offset + mid.up * (z.height != 0f ? z.height : -3f), Facing(mid), new Vector3(w, 2f, len));
        }

        /// <summary>
        /// The colour number adds the place in the row to a number for the lane: offsets -3, 0 and
        /// 3 give 97/3, 100/3 and 103/3, in whole numbers 32, 33 and 34, so neighbours differ. The
        /// 100 keeps left-hand offsets positive before the division.
        /// </summary>
        void TrafficRow(ZoneSpec z)
        {
            for (int k = 0; k < z.count; k++)
            {
                var c = layout.At(z.at + k * z.spacing);
                // cars side by side in a jam are of different colours, as a row is
                Traffic(c, z.offset, z.height, k + (int)MathF.Round(z.offset + 100f) / 3);
                if (z.height < 0f) RoadUnder(c, z.height);
            }
        }

        // the places along the track that already have a road under them, a metre apart
        readonly HashSet<int> roadUnder = new();

        /// <summary>
        /// Traffic standing below the track (a jam under a jump) stands on a road of its own at the
        /// ground's level, running on under the jump the way the track goes, not on the bare grass.
        /// </summary>
        void RoadUnder(TrackSample at, float height)
        {
            // Lanes of one jam are separate zones at the same distances; the first to reach a
            // metre lays the road and the others find it there.
            if (!roadUnder.Add((int)MathF.Round(at.distance))) return;
            const float Half = 22f, Step = 2f;
            // The row's own level, but never below the ground, and 3 cm higher so that the two
            // surfaces do not flicker through each other. With the track at 10, a height of -9 and
            // the ground at 0 this gives 1.03.
            float y = MathF.Max(groundY, at.position.Y + height) + 0.03f;
            // The road runs level and straight for 22 m each way along this heading. The track
            // must not point straight up or down here, as nothing would be left to normalize.
            var flat = Vector3.Normalize(at.forward with { Y = 0f });
            var frames = new List<PathFrame>();
            for (float d = -Half; d <= Half; d += Step)
                frames.Add(PathFrame.Along((at.position + flat * d) with { Y = y }, flat, Vector3.UnitY));
            var road = Swept(track, "RoadUnder", frames, f => Mesh.Road(f, at.width + 10f, 0.1f, 12f, "Road"), looks.Asphalt, false);
            road.GetComponent<MeshRenderer>().castShadows = false;
        }

        void SkyChanger(ZoneSpec z, TrackSample s)
        {
            var changer = Trigger(zones, "SkyChanger", "Untagged", s.position, Facing(s), new Vector3(s.width + 6f, 8f, 2f), new Vector3(0, 3f, 0));
            // Only the sky is taken from the named look; with no name given, the night look
            // supplies it.
            changer.AddComponent<Skyboxchanger>().Skybox = Looks.For(string.IsNullOrEmpty(z.sky) ? "night" : z.sky).Sky;
        }

        /// <summary>
        /// Axis is a set of lower-case letters, so "xz" turns on X and Z and leaves Y off; it must
        /// not be null. A value of zero or less keeps the component's own speed.
        /// </summary>
        void Rotation(ZoneSpec z, TrackSample s, Vector3 place)
        {
            var zone = Trigger(zones, "StuntRotation", "stuntrotation", place, Facing(s), new Vector3(s.width + 2f, 5f, 3f), new Vector3(0, 2f, 0));
            var apply = zone.AddComponent<Stunts.StuntApplyier>();
            apply.X = z.axis.Contains('x'); apply.Y = z.axis.Contains('y'); apply.Z = z.axis.Contains('z');
            if (z.value > 0f) apply.speed = z.value;
            Marker(place, s, looks.Stunt, "RotationMarker");
        }

        void AirStable(ZoneSpec z, TrackSample s, Vector3 place)
        {
            var zone = Trigger(zones, "AirStableOn", "AirstableOn", place, Facing(s), new Vector3(s.width + 2f, 8f, 3f), new Vector3(0, 3f, 0));
            var set = zone.AddComponent<Stunts.SetRotationAngle>();
            set.X = z.axis.Contains('x'); set.Y = z.axis.Contains('y'); set.Z = z.axis.Contains('z');
            // Passed on as it is, unlike the speed of a rotation zone: zero and negative angles
            // are real targets here.
            set.Targetangle = z.value;
        }

        /// <summary>
        /// Uses the same component as the zone that switches it on, left at its defaults; the tag
        /// is what tells the two apart.
        /// </summary>
        void AirStableOff(TrackSample s, Vector3 place) =>
            Trigger(zones, "AirStableOff", "Airstableoff", place, Facing(s), new Vector3(s.width + 2f, 8f, 3f), new Vector3(0, 3f, 0)).AddComponent<Stunts.SetRotationAngle>();

        /// <summary>
        /// Serves both "nos" and "noscut" with the same box and component, and only name and tag
        /// differ. The pad is laid for "nos" alone, on the road itself even when the zone is raised
        /// above it.
        /// </summary>
        void Nos(ZoneSpec z, TrackSample s, Vector3 place)
        {
            Trigger(zones, z.type == "nos" ? "NosZone" : "NosCutZone", z.type == "nos" ? "Nos" : "Noscut", place, Facing(s), new Vector3(s.width + 2f, 5f, 3f), new Vector3(0, 2f, 0))
                .AddComponent<Stunts.Nos>();
            if (z.type == "nos") Pad(s, looks.Boost);
        }

        void Downforce(ZoneSpec z, TrackSample s, Vector3 place)
        {
            var zone = Trigger(zones, z.type == "downforce" ? "DownforceOn" : "DownforceOff", z.type == "downforce" ? "DownForceOn" : "DownForceOff",
                place, Facing(s), new Vector3(s.width + 4f, 6f, 2f), new Vector3(0, 2.5f, 0));
            // A positive value wins for both kinds. Without one, "downforce" sets 250 and
            // "downforceoff" goes back to the vehicle's default.
            zone.AddComponent<Stunts.DownforceListener>().downforce = z.value > 0f ? z.value : z.type == "downforce" ? 250f : VehicleKit.VehicleController.DefaultDownforce;
        }

        /// <summary>Glowing chevrons across the road: a boost pad.</summary>
        void Pad(TrackSample s, Material look)
        {
            for (int k = 0; k < 3; k++)
            {
                // Each bar takes its own point, 0, 1.6 and 3.2 m on from the zone, so the three
                // follow the road's curve and slope.
                var c = layout.At(s.distance + k * 1.6f);
                Solid(track, "BoostPad", Mesh.Box(new Vector3(c.width * 0.7f, 0.03f, 0.6f)), look, false, c.position + c.up * 0.02f, Facing(c));
            }
        }

        /// <summary>A ring of light over the road where a stunt zone waits.</summary>
        void Marker(Vector3 at, TrackSample s, Material look, string name)
        {
            // The bars are measured from the centre-line point, so they stand on the road's edges
            // whatever the zone's own offset and height.
            float half = s.width / 2f + 0.8f;
            foreach (float side in new[] { -half, half })
                Solid(track, name, Mesh.Box(new Vector3(0.3f, 3.2f, 0.3f)), look, false, s.position + s.right * side + s.up * 1.6f, Facing(s));
        }

        // a loop's entry and exit triggers switch its ring lights: lit while the car is in the loop
        readonly List<GameObject> loopLit = new(), loopPlain = new();

        /// <summary>
        /// A "loopstart" makes the lights and a "loopend" takes those of the last start built, so
        /// each end must come after its own start and before the next one. An end built with no
        /// start before it gets empty lists.
        /// </summary>
        void LoopTrigger(ZoneSpec z, TrackSample s, Vector3 place)
        {
            if (z.type == "loopstart") LoopLights(z.at);
            var zone = Trigger(zones, z.type == "loopstart" ? "LoopStart" : "LoopEnd", z.type == "loopstart" ? "start_stunt" : "End_stunt",
                place, Facing(s), new Vector3(s.width + 4f, 6f, 2f), new Vector3(0, 2.5f, 0));
            var stunt = zone.AddComponent<Stunts.Circularstunt>();
            // The entries are copied into the component, so clearing the builder's lists for the
            // next loop leaves this trigger's lights alone.
            stunt.objecton.AddRange(loopLit);
            stunt.objectoff.AddRange(loopPlain);
        }

        void LoopLights(float from)
        {
            // Emptied first, so that a start with no loop at or after it does not pick up the
            // lights of an earlier loop.
            loopLit.Clear(); loopPlain.Clear();
            // the loop piece after this point: rings of lights along its sides
            int piece = layout.samples[layout.IndexAt(from)].piece;
            // The search includes the piece the trigger stands on and ends at the first loop
            // found, so a later loop needs a start trigger of its own.
            for (int p = piece; p < level.pieces.Count; p++)
            {
                if (level.pieces[p].type != "loop") continue;
                var (a, b) = layout.pieceSpans[p];
                var lit = new GameObject("LoopLightsOn");
                lit.transform.SetParent(track, false);
                var plain = new GameObject("LoopLightsOff");
                plain.transform.SetParent(track, false);
                // Every sixth sample, with the end left out: a span from 100 to 120 gets lights at
                // 100, 106, 112 and 118. The lit and the plain set share the same places, so
                // swapping which one is active looks like switching the lamps.
                for (int k = a; k < b; k += 6)
                {
                    var q = layout.samples[k];
                    foreach (float side in new[] { -1f, 1f })
                    {
                        var at = q.position + q.right * side * (q.width / 2f + 0.2f) + q.up * 0.25f;
                        Solid(lit.transform, "Light", LoopLightMesh, looks.Stunt, false, at, Facing(q)).GetComponent<MeshRenderer>().isStatic = false;
                        Solid(plain.transform, "Light", LoopLightMesh, looks.Steel, false, at, Facing(q)).GetComponent<MeshRenderer>().isStatic = false;
                    }
                }
                lit.SetActive(false);
                loopLit.Add(lit);
                loopPlain.Add(plain);
                return;
            }
        }

        /// <summary>
        /// The strip is cut into pieces of at most 8 m so that it can follow the track: 40 m gives
        /// 5 of 8 m, 42 m gives 6 of 7 m. Any side other than "left" or "right", an empty one
        /// included, puts water on both.
        /// </summary>
        void Water(ZoneSpec z)
        {
            float len = z.length > 0f ? z.length : 40f;
            float w = z.width > 0f ? z.width : 30f;
            int steps = Math.Max(1, (int)MathF.Ceiling(len / 8f));
            foreach (float side in z.side switch { "left" => new[] { -1f }, "right" => new[] { 1f }, _ => new[] { -1f, 1f } })
                for (int k = 0; k < steps; k++)
                {
                    var c = layout.At(z.at + (k + 0.5f) * len / steps);
                    // Leaves 0.8 m between the road and the water's near edge: for a 12 m road and
                    // 30 m of water the centre is 6 + 0.8 + 15 = 21.8 m out.
                    float across = side * (c.width / 2f + 0.8f + w / 2f);
                    var at = c.position + c.right * across;
                    // At least 1.6 m below the road and never more than 3 cm above the ground.
                    // With the ground at 0, a road at 10 gives 0.03 and a road at 0.5 gives -1.1.
                    at.Y = MathF.Min(c.position.Y - 1.6f, groundY + 0.03f);
                    // The extra 0.4 m makes neighbouring pieces overlap, which closes the gaps
                    // between them on bends. The heading is flattened so the water stays level on
                    // a slope.
                    var water = Solid(zones, "Water", Mesh.Box(new Vector3(w, 0.1f, len / steps + 0.4f)), looks.Water, false, at, MathUtil.LookRotation(c.forward with { Y = 0 }, Vector3.UnitY));
                    water.GetComponent<MeshRenderer>().castShadows = false;
                    Trigger(zones, "WaterGameOver", "GameOver", at - Vector3.UnitY * 0.6f, MathUtil.LookRotation(c.forward with { Y = 0 }, Vector3.UnitY), new Vector3(w, 1.6f, len / steps + 0.4f));
                }
        }

        void Traffic(TrackSample at, float offset, float height, int k)
        {
            var car = new GameObject("TrafficCar");
            car.transform.SetParent(zones, false);
            car.transform.SetPositionAndRotation(at.position + at.right * offset + at.up * (0.8f + height), Facing(at));
            var body = car.AddComponent<Rigidbody>();
            body.mass = 1200f;
            // Kinematic, so gravity and knocks do not move the car while it stands in its row.
            body.isKinematic = true;
            car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4.4f);
            // its body and cabin one mesh of their colours: the cars of a colour draw together
            var shell = Solid(car.transform, "Body", TrafficCarMesh(looks, k), looks.Painted, false);
            shell.transform.localPosition = Vector3.Zero;
            shell.GetComponent<MeshRenderer>().isStatic = false;
            var trigger = new GameObject("TrafficTrigger");
            trigger.transform.SetParent(car.transform, false);
            var box = trigger.AddComponent<BoxCollider>();
            // Reaches 0.6 m past the solid box on each side and at each end, so a car enters the
            // trigger before it strikes the body.
            box.size = new Vector3(3.2f, 2.2f, 5.6f);
            box.isTrigger = true;
            trigger.AddComponent<Trafficcollision>().carrb = body;
        }

        void Obstacles(ZoneSpec z, TrackSample s)
        {
            var activator = Trigger(zones, "ObstaclesActivator", "Untagged", s.position, Facing(s), new Vector3(s.width + 4f, 6f, 2f), new Vector3(0, 3f, 0));
            var act = activator.AddComponent<ObstaclesActivator>();
            var c = layout.At(z.at + 18f);
            // Only the sign of the offset counts: it picks the side of the road, and 0 means the
            // right.
            float side = z.offset != 0f ? MathF.Sign(z.offset) : 1f;
            for (int k = 0; k < Math.Max(1, z.count); k++)
            {
                // Three crates to a row, rows stacked upwards. Crate 4 is row 1, column 1: 2.3 m
                // past the road's edge, 1.52 m up and 0.2 m further on. The steps of 1.1 and 1.02
                // m leave small gaps between the 1 m crates, so they do not start out touching. A
                // count of zero still gives one crate.
                int row = k / 3, col = k % 3;
                var crate = new GameObject("Crate");
                crate.transform.SetParent(zones, false);
                var at = c.position + c.right * side * (c.width / 2f + 1.2f + col * 1.1f) + c.up * (0.5f + row * 1.02f) + c.forward * (row * 0.2f);
                crate.transform.SetPositionAndRotation(at, Facing(c));
                var body = crate.AddComponent<Rigidbody>();
                body.mass = 40f;
                body.isKinematic = true;
                crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
                var mr = crate.AddComponent<MeshRenderer>();
                mr.mesh = CrateMesh;
                mr.material = looks.Crate;
                // The trigger's component holds the crates it is to act on; they stay kinematic,
                // and so in their stack, until then.
                act.Obstacles.Add(crate);
            }
        }
    }

    // shared meshes of the zones (made once per process): the moving copies of one mesh are drawn together
    static Mesh coinMesh, crateMesh, savePost, loopLight;
    static Mesh SavePostMesh => savePost ??= Mesh.Box(new Vector3(0.35f, 4.2f, 0.35f));
    static Mesh LoopLightMesh => loopLight ??= Mesh.Box(new Vector3(0.25f, 0.25f, 0.8f));
    static Mesh[] trafficCars;

    /// <summary>A traffic car of colour <paramref name="k"/>: the body and the glass cabin on it, their colours in the vertices.</summary>
    static Mesh TrafficCarMesh(Looks looks, int k)
    {
        var cars = trafficCars ??= new Mesh[Looks.TrafficColours];
        // Wraps any number into the array, negative ones too, for which % alone gives a negative
        // result: with 5 colours, -1 becomes 4.
        int i = ((k % cars.Length) + cars.Length) % cars.Length;
        return cars[i] ??= Mesh.Combine(new[]
        {
            (Mesh.Box(new Vector3(2f, 0.9f, 4.4f)), Matrix4x4.Identity, looks.TrafficColour(i).color),
            (Mesh.Box(new Vector3(1.7f, 0.6f, 2.2f)), Matrix4x4.CreateTranslation(0f, 0.72f, -0.2f), looks.Glass.color),
        }, "TrafficCar");
    }
    /// <summary>
    /// The axis along Z turns the coin's flat face to the oncoming car; the far shapes must keep
    /// the same axis and size or the coin would change visibly as they take over.
    /// </summary>
    static Mesh CoinMesh => coinMesh ??= Mesh.Cylinder(0.75f, 0.18f, 20, MeshAxis.Z);
    /// <summary>The coin with fewer sides from some way off, where its rim is a few pixels round.</summary>
    static MeshLod[] CoinFar => coinFar ??= new[] { new MeshLod(Mesh.Cylinder(0.75f, 0.18f, 12, MeshAxis.Z), 40f), new MeshLod(Mesh.Cylinder(0.75f, 0.18f, 8, MeshAxis.Z), 120f) };
    static MeshLod[] coinFar;
    static Mesh CrateMesh => crateMesh ??= Mesh.Box(Vector3.One);

    /// <summary>Adds a zone kind the level files may use, built by <paramref name="build"/>; the builder's own kinds cannot be replaced.</summary>
    public static void AddZoneKind(string kind, Action<ZonePlacement> build)
    {
        // Checked before anything is changed, so a refused kind leaves both the builder's table
        // and the level file's list untouched. A kind must be added before a level using it is
        // built. Adding it twice replaces the build action but lists the name only once.
        if (Builder.IsOwnZoneKind(kind)) throw new ArgumentException($"'{kind}' is one of the level builder's own zone kinds.", nameof(kind));
        Builder.AddZoneKind(kind, build);
        if (!LevelFile.ZoneKinds.Contains(kind)) LevelFile.ZoneKinds.Add(kind);
    }
}
