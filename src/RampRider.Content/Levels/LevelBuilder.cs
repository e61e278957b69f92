/*
 * Turns a level file into a rideable course of colliders, props, triggers and drawn meshes under
 * one root object. Build runs the whole job at once by draining Stages, while a scene that loads
 * over several frames steps Stages itself and must reach the last step to get its BuiltLevel. The
 * work is done by a private Builder, which sends each piece to a method for its type and gathers
 * still looks in world space into meshes shared by a stretch of course. Parts that move keep their
 * look on their own object. ApplyLighting is a separate call and does not depend on the build.
 */
using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Engine.Tweens;
using RampRider.Game;

namespace RampRider.Content.Levels;

/// <summary>What <see cref="LevelBuilder.Build"/> made: the course's root and the objects the ride needs.</summary>
public sealed record BuiltLevel(
    LevelFile Level,
    SceneObject Root,
    SceneObject StartPoint,
    IReadOnlyList<SceneObject> SavePoints,
    SceneObject Finish,
    IReadOnlyList<SceneObject> KillZones);

/// <summary>
/// Builds a level's course from its file: flat-shaded low-poly pieces with static colliders (boxes, triangle
/// meshes for ramps), the props with their settings, save-point gates, kill zones (triggers tagged "Obstacle")
/// and the "Finish" gate, all under one root. Static looks are merged into a few meshes per stretch of course.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The bike's root stands this high above a start or save point on the surface.</summary>
    public static readonly float RideHeight = BikeBuilder.RootHeight + 0.02f;

    /// <summary>Static looks are merged per stretch of this many metres along z, so far stretches can be culled.</summary>
    private const float ChunkLength = 80f;

    /// <summary>Glowing and both-sided looks, fewer and smaller, are merged over longer stretches.</summary>
    private const float SpecialLength = 240f;

    /// <summary>
    /// Set on the finish gate's trigger object.
    /// </summary>
    public const string FinishTag = "Finish";
    /// <summary>
    /// Set on kill zones and used as the default tag of police cars, drums, pendulums, barrels and
    /// container doors. In Slab the same tag also picks the default red colour and adds the white
    /// bands, so it decides looks as well as meaning.
    /// </summary>
    public const string ObstacleTag = "Obstacle";

    /// <summary>Builds the course into the scene being built; the root is active (the ride manager switches levels).</summary>
    public static BuiltLevel Build(Scene scene, LevelFile level)
    {
        // Steps before the last yield null, so the null-coalescing keeps the level once it has
        // come. Run ends by yielding one, which is why the result can be returned as not null.
        BuiltLevel? built = null;
        foreach (var step in Stages(scene, level)) built = step ?? built;
        return built!;
    }

    /// <summary>
    /// Builds the course a part at a time, so a scene loading over several frames never spends long on one: each
    /// step builds a batch of pieces, then the start, save points, kill zones and finish, then the merged looks.
    /// Every step but the last yields null; the last yields the built level.
    /// </summary>
    public static IEnumerable<BuiltLevel?> Stages(Scene scene, LevelFile level)
    {
        // This method is not an iterator itself, so the null check and the Builder's constructor
        // run at the call, not at the first step. The level's root with its empty Pieces and Looks
        // children therefore exists before anything is enumerated.
        ArgumentNullException.ThrowIfNull(level);
        return new Builder(level).Run();
    }

    /// <summary>Pieces built per step of <see cref="Stages"/>: about a couple of milliseconds of work, props included.</summary>
    private const int PiecesPerStage = 40;

    /// <summary>Lights the scene for the level: the sun by day, a dark sky by night (street lamps carry it).</summary>
    public static void ApplyLighting(Scene scene, LevelFile level)
    {
        // Adds one directional light to the scene being built, beside the level's root rather than
        // under it.
        var lighting = SceneLighting.Of(scene);
        var sun = new SceneObject(level.Night ? "Moon" : "Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        if (level.Night)
        {
            // Night takes its ambient settings from SetNight; the dim bluish light here is about a
            // third of the day's strength, 0.35 against 1.1, so lamps and flashers stand out.
            lighting.SetNight();
            sun.Transform.Rotation = MathX.Euler(55f, 30f, 0f);
            light.Color = new Color(0.55f, 0.62f, 0.9f);
            light.Intensity = 0.35f;
        }
        else
        {
            // The reset comes before the fog distances, so that the values set below it are the
            // ones that stay.
            lighting.Reset();
            sun.Transform.Rotation = MathX.Euler(50f, -35f, 0f);
            light.Color = new Color(1f, 0.95f, 0.85f);
            light.Intensity = 1.1f;
            lighting.FogStart = 140f;
            lighting.FogEnd = 650f;
        }
    }

    /// <summary>
    /// Holds the state of one build: the objects made so far and the looks waiting to be merged. It
    /// serves one pass of Run; a second pass would add the same pieces to the same root again.
    /// </summary>
    private sealed class Builder
    {
        /// <summary>
        /// Read again while pieces are built, not just looped over: Pendulum searches its pieces
        /// for the ground under its feet, and lamps, signs, flashers and save gates ask it whether
        /// it is night.
        /// </summary>
        private readonly LevelFile _level;
        private readonly ModelKit _kit = new();
        private readonly SceneObject _root;
        /// <summary>
        /// Pieces holds the objects with colliders and behaviour, and Looks holds the merged meshes
        /// by stretch. Moving or hiding an object under Pieces does not move or hide a look that
        /// was merged under Looks.
        /// </summary>
        private readonly SceneObject _pieces, _looks;
        /// <summary>
        /// Stretch objects by number, made on first use by Chunk. Stretch k covers z from k * 80 up
        /// to (k + 1) * 80 metres.
        /// </summary>
        private readonly Dictionary<int, Transform> _chunks = new();
        /// <summary>
        /// Made when the first car with a siren is built and then shared by the later ones of this
        /// level.
        /// </summary>
        private AudioClip[]? _siren;
        // Still looks that need a material of their own (glowing, both-sided) are merged per stretch and material too.
        private readonly Dictionary<(int Stretch, Material Material), MeshBuilder> _special = new();
        /// <summary>
        /// The keys of the dictionary above in order of first use. Run walks this list, so the
        /// merged objects are created in the same order for the same level file, which a dictionary
        /// does not promise.
        /// </summary>
        private readonly List<(int Stretch, Material Material)> _specialOrder = new();
        /// <summary>
        /// Kept after first use so that lamps, and likewise save gates, share one material and can
        /// go into one mesh per stretch. Whether they glow as at night is settled by the level,
        /// which does not change during a build.
        /// </summary>
        private Material? _bulbMaterial, _saveGlow;
        private static readonly Mesh Cube = Primitives.Cube();

        /// <summary>
        /// Makes the empty containers straight away, and the level number is padded to two digits:
        /// level 3 gives "Level03".
        /// </summary>
        public Builder(LevelFile level)
        {
            _level = level;
            _root = new SceneObject($"Level{level.Number:00}");
            _pieces = new SceneObject("Pieces", _root.Transform);
            _looks = new SceneObject("Looks", _root.Transform);
        }

        /// <summary>
        /// A lazy iterator: each step runs up to the next yield. With 100 pieces it pauses after 40
        /// and 80, then builds the last 20 together with the start, gates and kill zones, pauses
        /// before and after the kit finishes its meshes, and ends with the level. That makes four
        /// nulls and then the result.
        /// </summary>
        public IEnumerable<BuiltLevel?> Run()
        {
            for (int i = 0; i < _level.Pieces.Count; i++)
            {
                // The index becomes part of the object's name and, for a police car, its light
                // seed, so reordering pieces in the file changes both.
                Piece(_level.Pieces[i], i);
                if ((i + 1) % PiecesPerStage == 0) yield return null;
            }

            // The start object stands RideHeight above the surface, ready to take the bike's root,
            // while the file's own position stays on the surface. StartLine therefore gets the
            // file's pose and not this object's.
            var start = new SceneObject("StartPoint", _root.Transform);
            start.Transform.SetPositionAndRotation(_level.Start.Position + new Vector3(0f, RideHeight, 0f), MathX.Euler(0f, _level.Start.Yaw, 0f));
            StartLine(_level.Start);

            var saves = new List<SceneObject>();
            var saveRoot = new SceneObject("SavePoints", _root.Transform);
            // Numbered from 1 in file order, and the returned list keeps that order.
            for (int i = 0; i < _level.SavePoints.Count; i++) saves.Add(SavePoint(saveRoot, _level.SavePoints[i], i + 1));

            var kills = new List<SceneObject>();
            for (int i = 0; i < _level.KillZones.Count; i++) kills.Add(KillZone(_level.KillZones[i], i));

            var finish = Finish(_level.Finish);
            yield return null;
            // Comes after every piece, gate and zone has added its looks to the kit, and before
            // the loop below that looks for renderers on the stretch objects.
            _kit.Finish();
            yield return null;
            foreach (var key in _specialOrder)
            {
                // Puts the merged mesh under the 80 m stretch in which its own 240 m stretch
                // begins. The extra metre keeps z off the boundary, so rounding cannot pick the
                // stretch before: number 1 gives 241, and 241 / 80 floors to 3. Chunk creates that
                // stretch if no plain look made it earlier.
                var holder = new SceneObject(key.Material.Name, Chunk(key.Stretch * SpecialLength + 1f));
                var r = holder.AddComponent<MeshRenderer>().Set(_special[key].ToMesh(key.Material.Name), key.Material);
                // Among the special looks just the both-sided ones, which are the ramps, cast
                // shadows; glowing lamps and save gates do not.
                r.CastShadow = key.Material == Palette.DoubleSided;
            }
            // A stretch object may exist solely as parent of special looks and have no renderer of
            // its own, hence the check. This loop has to follow the one above, which can still add
            // stretches.
            foreach (var chunk in _chunks.Values)
                if (chunk.SceneObject.GetComponent<MeshRenderer>() is { } r) r.CastShadow = true;
            // The only step that is not null, and the end of the build.
            yield return new BuiltLevel(_level, _root, start, saves, finish, kills);
        }

        // ---- looks --------------------------------------------------------------

        /// <summary>The merged-look parent for the stretch of course around <paramref name="z"/>.</summary>
        private Transform Chunk(float z)
        {
            // Floors instead of casting, because a cast rounds towards zero: z = -10 gives -0.125,
            // which floors to -1 but would cast to 0 and fall in with the stretch from 0 to 80.
            int k = (int)MathF.Floor(z / ChunkLength);
            if (!_chunks.TryGetValue(k, out var t))
            {
                t = new SceneObject($"Stretch{k}", _looks.Transform).Transform;
                _chunks[k] = t;
            }
            return t;
        }

        /// <summary>A box in world space merged into its stretch's mesh.</summary>
        private void Look(Vector3 centre, Vector3 size, Color colour, Quaternion? rotation = null) =>
            _kit.Box(Chunk(centre.Z), "Look", centre, size, colour, rotation);

        /// <summary>The merged mesh of the stretch around <paramref name="z"/> for looks drawn with <paramref name="material"/>.</summary>
        private MeshBuilder Special(Material material, float z)
        {
            // The stretch number uses the longer 240 m length, so it is not the number that Chunk
            // uses. Callers go by one z for a whole piece, so a long ramp lands complete in the
            // stretch of its position even when it reaches into the next.
            var key = ((int)MathF.Floor(z / SpecialLength), material);
            if (!_special.TryGetValue(key, out var b))
            {
                // A new key goes into both collections together. One missing from the order list
                // would never be turned into a mesh by Run.
                b = new MeshBuilder();
                _special[key] = b;
                _specialOrder.Add(key);
            }
            return b;
        }

        /// <summary>A box in world space merged into the stretch's mesh of <paramref name="material"/>.</summary>
        private void SpecialBox(Material material, Vector3 centre, Vector3 size, Quaternion rotation, Color colour)
        {
            var b = Special(material, centre.Z);
            // Row-vector order: the cube is first scaled to size, then turned, then moved. Turning
            // before scaling would skew the box. The builder is shared by the whole stretch, so
            // the transform has to be set afresh before each addition.
            b.Transform = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
            b.AddMesh(Cube, colour);
        }

        /// <summary>
        /// Makes the object for a piece at its position and rotation. The file's tag wins over the
        /// default; with neither, the object keeps its initial tag, which callers compare with
        /// "Untagged" before giving it the tag of its surface.
        /// </summary>
        private SceneObject NewPiece(LevelPiece p, int index, string defaultTag)
        {
            var o = new SceneObject($"{p.Type}{index}", _pieces.Transform);
            o.Transform.SetPositionAndRotation(p.Position, LevelGeometry.Rotation(p));
            string tag = p.Tag.Length > 0 ? p.Tag : defaultTag;
            if (tag.Length > 0) o.Tag = tag;
            return o;
        }

        /// <summary>
        /// Gives the file's colour when the text can be read as one and the fallback otherwise, so
        /// an unreadable colour does not stop the build.
        /// </summary>
        private static Color Hex(string text, Color fallback) => LevelReader.TryColor(text, out uint rgb) ? Color.FromHex(rgb) : fallback;

        /// <summary>
        /// One table for how a surface is tagged, grips and looks, so the three stay together. A
        /// name it does not list is treated as asphalt. Wood, metal and asphalt share the street
        /// tag and differ in material and colour.
        /// </summary>
        private static (string Tag, PhysicsMaterial Material, Color Colour) Surface(string surface) => surface switch
        {
            LevelSurfaces.Dirt => (TestTrackScene.DirtTag, SurfaceMaterials.Dirt, Palette.Dirt),
            LevelSurfaces.Ice => ("ice", SurfaceMaterials.Ice, Palette.Ice),
            LevelSurfaces.Wood => (TestTrackScene.StreetTag, SurfaceMaterials.Wood, Palette.Wood),
            LevelSurfaces.Metal => (TestTrackScene.StreetTag, SurfaceMaterials.Metal, Palette.Metal),
            _ => (TestTrackScene.StreetTag, SurfaceMaterials.Asphalt, Palette.Asphalt),
        };

        // ---- pieces -------------------------------------------------------------

        private void Piece(LevelPiece p, int index)
        {
            // A piece that moves keeps its look on its own object; a still one is merged into its stretch.
            bool moves = p.Prop != null && LevelPropTypes.Attachable.Contains(p.Prop.Type);
            // Chooses the builder by type. Slab and Barrier are told whether the piece moves; the
            // other methods decide for themselves which of their parts stay separate. An unknown
            // type is logged and skipped, and the rest of the level is still built.
            switch (p.Type)
            {
                case LevelPieceTypes.Ground: Slab(p, index, moves, top: true); break;
                case LevelPieceTypes.Block: Slab(p, index, moves, top: false); break;
                case LevelPieceTypes.Beam: Slab(p, index, moves, top: false); break;
                case LevelPieceTypes.Ramp: Ramp(p, index); break;
                case LevelPieceTypes.Conveyor: Conveyor(p, index); break;
                case LevelPieceTypes.Drawbridge: Drawbridge(p, index); break;
                case LevelPieceTypes.Barrier: Barrier(p, index, moves); break;
                case LevelPieceTypes.PoliceCar: PoliceCar(p, index); break;
                case LevelPieceTypes.Barrels: Barrels(p, index); break;
                case LevelPieceTypes.Container: Container(p, index); break;
                case LevelPieceTypes.Drum: Drum(p, index); break;
                case LevelPieceTypes.Pendulum: Pendulum(p, index); break;
                case LevelPieceTypes.Sign: Sign(p, index); break;
                case LevelPieceTypes.Lamp: Lamp(p, index); break;
                case LevelPieceTypes.Scenery: Slab(p, index, moves, top: false); break;
                default: Log.Warning($"---- Level {_level.Number}: piece {index} has unknown type '{p.Type}'; left out."); break;
            }
        }

        /// <summary>
        /// Builds the plain box pieces: ground, blocks, beams, scenery and barriers. With top set,
        /// the position is the middle of the upper face, so a 2 m thick ground at y = 0 fills -2 to
        /// 0; without it the position is the box's centre.
        /// </summary>
        private void Slab(LevelPiece p, int index, bool moves, bool top)
        {
            // The type has already matched a case in Piece, and the table of types must have an
            // entry for it: both the default tag and the question whether it can be ridden on come
            // from there.
            var kind = LevelPieceTypes.Find(p.Type)!;
            var o = NewPiece(p, index, kind.DefaultTag);
            var centre = top ? new Vector3(0f, -p.Size.Y * 0.5f, 0f) : Vector3.Zero;
            Color colour;
            var box = o.AddComponent<BoxCollider>();
            box.Center = centre;
            box.Size = p.Size;
            if (kind.Riding)
            {
                // A piece without a surface rides as wood if it is a beam and as asphalt
                // otherwise. The surface's tag is used just when neither the file nor the type
                // gave one, so an obstacle keeps its obstacle tag but still gets the grip of its
                // surface.
                var (tag, material, surfaceColour) = Surface(p.Surface.Length > 0 ? p.Surface : p.Type == LevelPieceTypes.Beam ? LevelSurfaces.Wood : LevelSurfaces.Asphalt);
                if (o.Tag == "Untagged") o.Tag = tag;
                box.Material = material;
                // A block without a surface of its own is bare concrete; one laid as road shows its surface.
                colour = Hex(p.Color, p.Type == LevelPieceTypes.Block && p.Surface.Length == 0 ? Palette.Concrete : surfaceColour);
                // Ground stays on layer 0 and the other slabs go to the scenery layer, so anything
                // that filters by layer can tell them apart.
                if (p.Type == LevelPieceTypes.Ground) o.Layer = 0;
                else o.Layer = TestTrackScene.SceneryLayer;
            }
            else
            {
                // Pieces not meant for riding get neither a surface tag nor a physics material,
                // just the collider.
                o.Layer = TestTrackScene.SceneryLayer;
                colour = Hex(p.Color, Palette.Scenery);
            }
            // Runs after both branches, so an obstacle is red whatever its surface. A colour given
            // in the file still wins.
            if (o.Tag == ObstacleTag) colour = Hex(p.Color, Palette.ObstacleRed);

            if (moves)
            {
                // Coordinates are local here, because the look hangs on the piece and travels with
                // it. The still branch below works in world space instead.
                _kit.Box(o.Transform, "Look", centre, p.Size, colour);
                if (o.Tag == ObstacleTag) Stripes(o.Transform, centre, p.Size, own: true);
                // Moved by its prop in the physics step: a kinematic body from the start, so the physics takes it as
                // a moving body at once rather than finding out when it first moves.
                Kinematic(o);
                // The piece counts as moving because it has a prop of an attachable type, so the
                // prop cannot be null here. The return after it leaves out the edges and lane
                // lines, which are merged in world space and would stay behind.
                AttachProp(o, p.Prop!);
                return;
            }
            var rot = o.Transform.Rotation;
            // The collider remains on the piece's object while its drawn box is merged into the
            // stretch, so both must use the same centre, size and rotation.
            Look(o.Transform.TransformPoint(centre), p.Size, colour, rot);
            if (kind.Riding && p.Type != LevelPieceTypes.Ground)
            {
                // A pale edge along the top reads the drop at speed.
                var edge = new Vector3(0.12f, 0.04f, p.Size.Z);
                // Each strip is 0.12 m wide and lies flush with its side: on a 6 m wide block the
                // two are centred at x = -2.94 and 2.94. Raised by half their 0.04 m height, they
                // rest on the top face.
                Look(o.Transform.TransformPoint(new Vector3(-p.Size.X * 0.5f + 0.06f, p.Size.Y * 0.5f + 0.02f, 0f)), edge, Palette.Edge, rot);
                Look(o.Transform.TransformPoint(new Vector3(p.Size.X * 0.5f - 0.06f, p.Size.Y * 0.5f + 0.02f, 0f)), edge, Palette.Edge, rot);
            }
            else if (p.Type == LevelPieceTypes.Ground && p.Surface is "" or LevelSurfaces.Asphalt && p.Size.X < 60f)
            {
                // Dashes 6 m long with 6 m gaps, each centred 3 m past z. On a ground 60 m long z
                // takes -27, -15, -3, 9 and 21, so five dashes run from -27 to 27. Ground 60 m
                // wide or more gets no line.
                for (float z = -p.Size.Z * 0.5f + 3f; z < p.Size.Z * 0.5f - 3f; z += 12f)
                    Look(o.Transform.TransformPoint(new Vector3(0f, 0.01f, z + 3f)), new Vector3(0.2f, 0.02f, 6f), Palette.LaneLine, rot);
            }
            if (o.Tag == ObstacleTag) Stripes(o.Transform, centre, p.Size, own: false);
        }

        /// <summary>White bands across a red obstacle, in its own object's mesh or its stretch's.</summary>
        private void Stripes(Transform piece, Vector3 centre, Vector3 size, bool own)
        {
            // The bands follow the longer horizontal side. A barrier 6 m across gives 5 bands of
            // 1.2 m, with the odd ones white, centred at -1.2 and 1.2. The clamp keeps at least
            // one white band on short pieces and caps the boxes on long ones.
            float across = size.X >= size.Z ? size.X : size.Z;
            int bands = Math.Clamp((int)(across / 1.2f), 2, 24);
            for (int i = 1; i < bands; i += 2)
            {
                float t = -across * 0.5f + (i + 0.5f) * across / bands;
                var c = centre + (size.X >= size.Z ? new Vector3(t, 0f, 0f) : new Vector3(0f, 0f, t));
                // A little larger than the piece in height and depth, so the white faces lie just
                // outside the red ones instead of in the same plane, where they would flicker.
                var s = size.X >= size.Z ? new Vector3(across / bands, size.Y * 1.01f, size.Z * 1.02f) : new Vector3(size.X * 1.02f, size.Y * 1.01f, across / bands);
                if (own) _kit.Box(piece, "Band", c, s, Color.White);
                else Look(piece.TransformPoint(c), s, Color.White, piece.Rotation);
            }
        }

        /// <summary>
        /// For parts that a script turns or moves: the body follows its transform and is not pulled
        /// by gravity or pushed by collisions.
        /// </summary>
        private static void Kinematic(SceneObject o)
        {
            var body = o.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        /// <summary>
        /// Builds a wedge whose position is the middle of its base and which rises towards local
        /// +z. Size gives width, height and length. The look goes into the stretch's both-sided
        /// mesh, while the collider stays on the piece.
        /// </summary>
        private void Ramp(LevelPiece p, int index)
        {
            var o = NewPiece(p, index, "");
            o.Layer = TestTrackScene.SceneryLayer;
            var (tag, material, surfaceColour) = Surface(p.Surface.Length > 0 ? p.Surface : LevelSurfaces.Wood);
            if (o.Tag == "Untagged") o.Tag = tag;
            float w = p.Size.X * 0.5f, h = p.Size.Y, l = p.Size.Z * 0.5f;
            // The first letter means bottom-back, front-bottom or top and the second left or
            // right. The top edge stands directly above the front one at +z, which makes the front
            // face upright.
            Vector3 bl = new(-w, 0f, -l), br = new(w, 0f, -l), fl = new(-w, 0f, l), fr = new(w, 0f, l), tl = new(-w, h, l), tr = new(w, h, l);
            var m = Special(Palette.DoubleSided, p.Position.Z);
            // The points above are local, and the mesh is shared with other ramps of the stretch,
            // so this ramp's own placement must be set before its first face is added.
            m.Transform = o.Transform.LocalToWorld;
            // The file's colour comes first, then the colour of a named surface, then the ramp
            // default. An unnamed surface still gives the collider wood's material.
            var top = Hex(p.Color, p.Surface.Length > 0 ? surfaceColour : Palette.RampTop);
            var side = top * 0.72f;
            m.AddQuad(bl, tl, tr, br, top);               // the slope
            m.AddTriangle(bl, fl, tl, side);              // left side
            m.AddTriangle(br, tr, fr, side);              // right side
            m.AddQuad(fl, fr, tr, tl, side * 0.85f);      // the tall front face
            // Chevrons up the slope say which way it goes.
            for (int i = 1; i <= 3; i++)
            {
                // Three strips at a quarter, half and three quarters of the slope, each 0.25 m
                // long, ending 0.3 m short of the sides and raised 0.02 m to stay clear of the
                // slope's face.
                float t = i / 4f;
                var a = Vector3.Lerp(bl, tl, t); var c = Vector3.Lerp(br, tr, t);
                var up = new Vector3(0f, 0.02f, 0f);
                var along = Vector3.Normalize(tl - bl) * 0.25f;
                m.AddQuad(a + up + new Vector3(0.3f, 0f, 0f), a + up + along + new Vector3(0.3f, 0f, 0f), c + up + along - new Vector3(0.3f, 0f, 0f), c + up - new Vector3(0.3f, 0f, 0f), Palette.Edge);
            }

            // The triangles index the six corners in the order they are listed: the first two make
            // the slope and the last two the front face. The triangular sides are drawn but have
            // no collision.
            var collider = o.AddComponent<MeshCollider>();
            // The slope and the front face (landing short of a ramp's top meets a wall, as it should).
            collider.SetMesh([bl, br, tl, tr, fl, fr], [0, 2, 3, 0, 3, 1, 4, 5, 3, 4, 3, 2]);
            collider.Material = material;
            if (p.Prop != null) AttachProp(o, p.Prop);
        }

        /// <summary>
        /// Three parts work together: a still base that carries the collider, a thin belt on top
        /// with a scrolling texture, and a trigger over it that holds the pushing component. Push
        /// and texture take the same speed, so what is seen matches what is felt.
        /// </summary>
        private void Conveyor(LevelPiece p, int index)
        {
            var o = NewPiece(p, index, "");
            o.Layer = TestTrackScene.SceneryLayer;
            var (tag, material, _) = Surface(LevelSurfaces.Metal);
            if (o.Tag == "Untagged") o.Tag = tag;
            var box = o.AddComponent<BoxCollider>();
            box.Size = p.Size;
            box.Material = material;
            Look(p.Position, p.Size, Palette.Machine, o.Transform.Rotation);

            // The belt: a textured top whose stripes run with the belt.
            var belt = new SceneObject("Belt", o.Transform);
            belt.Transform.LocalPosition = new Vector3(0f, p.Size.Y * 0.5f + 0.01f, 0f);
            // Each conveyor has a material of its own because the scroller works on it at that
            // conveyor's speed. One repeat of the texture covers 2 m, so a 10 m belt repeats it
            // five times.
            var mat = new Material(Color.White, "belt") { Texture = BeltTexture(), TextureScale = new Vector2(1f, p.Size.Z / 2f) };
            belt.AddComponent<MeshRenderer>().Set(TopQuad(p.Size.X * 0.96f, p.Size.Z), mat).CastShadow = false;
            float speed = p.Prop?.Float("speed", 3f) ?? 3f;
            var scroll = belt.AddComponent<RotateTexture>();
            scroll._mat = mat;
            scroll.yAxis = true;
            // Half the speed, because a texture unit is 2 m: at 3 m/s the texture moves 1.5 units,
            // or 3 m, each second. The sign makes the stripes run the way of the push.
            scroll.scrollSpeed = -speed / 2f; // texture units are 2 m of belt

            var push = new SceneObject("BeltPush", o.Transform);
            // Centred 0.6 m above the surface and 1.2 m high, the trigger reaches from the belt's
            // top up to 1.2 m over it.
            push.Transform.LocalPosition = new Vector3(0f, p.Size.Y * 0.5f + 0.6f, 0f);
            var trigger = push.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(p.Size.X, 1.2f, p.Size.Z);
            trigger.IsTrigger = true;
            push.AddComponent<Game.Conveyor>().speed = speed;
        }

        /// <summary>
        /// The piece's position is the hinge, and the deck extends from there along local +z.
        /// Settings missing from the prop, or a missing prop, fall back to 70 degrees, 2.5 seconds
        /// and a trigger 60 m ahead.
        /// </summary>
        private void Drawbridge(LevelPiece p, int index)
        {
            var o = NewPiece(p, index, "");
            o.Layer = TestTrackScene.SceneryLayer;
            float angle = p.Prop?.Float("angle", 70f) ?? 70f;
            float seconds = p.Prop?.Float("time", 2.5f) ?? 2.5f;
            float trigger = p.Prop?.Float("trigger", 60f) ?? 60f;

            var deck = new SceneObject("Deck", o.Transform) { Tag = TestTrackScene.StreetTag, Layer = TestTrackScene.SceneryLayer };
            // The deck starts tilted by the full angle, and the animator's turn further down is
            // the exact opposite. The two must be changed together, or the deck will not come to
            // rest level.
            deck.Transform.LocalRotation = MathX.Euler(-angle, 0f, 0f);
            var box = deck.AddComponent<BoxCollider>();
            // Offset by half the length, so the deck turns about its near edge, and by half the
            // thickness, so its top face is level with the hinge.
            box.Center = new Vector3(0f, -p.Size.Y * 0.5f, p.Size.Z * 0.5f);
            box.Size = p.Size;
            box.Material = SurfaceMaterials.Wood;
            _kit.Box(deck.Transform, "Deck", box.Center, p.Size, Palette.Wood);
            // A plank line every 2 m starting at 1: a 10 m deck gets them at 1, 3, 5, 7 and 9.
            // They are drawn on the deck's own object because they have to swing with it.
            for (float z = 1f; z < p.Size.Z; z += 2f)
                _kit.Box(deck.Transform, "Plank", new Vector3(0f, 0.01f, z), new Vector3(p.Size.X, 0.02f, 0.12f), Palette.Wood * 0.7f);
            Kinematic(deck);
            var animator = deck.AddComponent<PropAnimator>();
            animator.turn = new Vector3(angle, 0f, 0f);
            animator.seconds = seconds;
            animator.ease = Ease.BounceOut;
            // Left off so that the deck stays up when the level starts; the trigger zone below is
            // handed the deck.
            animator.Enabled = false;

            // Towers and chains at the hinge.
            for (int s = -1; s <= 1; s += 2)
                Look(o.Transform.TransformPoint(new Vector3(s * (p.Size.X * 0.5f + 0.5f), 2.5f, -0.5f)), new Vector3(0.8f, 5f + p.Size.Y, 0.8f), Palette.Metal, o.Transform.Rotation);

            var zone = new SceneObject("BridgeTrigger", o.Transform);
            // Lies on the approach side, the set distance before the hinge, and is 8 m wider than
            // the deck so that a rider off the centre line still crosses it.
            zone.Transform.LocalPosition = new Vector3(0f, 1.5f, -trigger);
            var t = zone.AddComponent<BoxCollider>();
            t.Size = new Vector3(p.Size.X + 8f, 4f, 2f);
            t.IsTrigger = true;
            zone.AddComponent<Game.Drawbridge>().deck = deck;
        }

        /// <summary>
        /// A slab placed by its centre. Its red colour and bands are not set here but follow in
        /// Slab from the tag.
        /// </summary>
        private void Barrier(LevelPiece p, int index, bool moves)
        {
            Slab(p, index, moves, top: false);
        }

        /// <summary>
        /// The car has a fixed size of 2 by 1.5 by 4.6 m, whatever size the file gives, and its
        /// position is the point on the ground under its middle. One box collider covers the whole
        /// body.
        /// </summary>
        private void PoliceCar(LevelPiece p, int index)
        {
            var o = NewPiece(p, index, ObstacleTag);
            o.Layer = TestTrackScene.SceneryLayer;
            var size = new Vector3(2f, 1.5f, 4.6f);
            var box = o.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            box.Size = size;
            var body = ModelKit.Empty(o.Transform, "Body", Vector3.Zero);
            _kit.Box(body.Transform, "Lower", new Vector3(0f, 0.55f, 0f), new Vector3(2f, 0.7f, 4.6f), Palette.PoliceWhite);
            _kit.Box(body.Transform, "Doors", new Vector3(0f, 0.55f, 0f), new Vector3(2.02f, 0.4f, 1.8f), Palette.PoliceBlue);
            _kit.Box(body.Transform, "Cabin", new Vector3(0f, 1.15f, -0.2f), new Vector3(1.8f, 0.55f, 2.4f), Palette.PoliceBlue * 0.6f);
            _kit.Box(body.Transform, "Bar", new Vector3(0f, 1.48f, -0.2f), new Vector3(1.3f, 0.12f, 0.3f), Palette.Metal);
            for (int i = 0; i < 4; i++)
            {
                // The four indices cover the corners: 0 and 1 are the left pair, 2 and 3 the
                // right, with even ones at the back and odd ones at the front.
                float x = i < 2 ? -0.85f : 0.85f, z = i % 2 == 0 ? -1.4f : 1.4f;
                _kit.Tube(body.Transform, "Wheel", new Vector3(x, 0.35f, z), 0.7f, 0.3f, Palette.Tyre, MathX.Euler(0f, 0f, 90f));
            }

            var lights = o.AddComponent<PoliceLights>();
            var settings = p.Prop;
            lights.activeLight = settings?.Bool("activeLight", true) ?? true;
            lights.time = settings?.Float("time", 20f) ?? 20f;
            // Differs from car to car and is the same each time the level is built; adding one
            // keeps it from being zero.
            lights.seed = index + 1;
            lights.RedLights = [Flasher(o.Transform, new Vector3(-0.4f, 1.6f, -0.2f), Palette.FlashRed)];
            lights.BlueLights = [Flasher(o.Transform, new Vector3(0.4f, 1.6f, -0.2f), Palette.FlashBlue)];
            // The siren is on unless the prop turns it off, and the source, clips and falloff are
            // made just in that case. The falloff takes its maximum from the source, so the volume
            // is set in one place.
            if (settings?.Bool("siren", true) ?? true)
            {
                var source = o.AddComponent<AudioSource>();
                source.Loop = true;
                source.Volume = 0.35f;
                lights.policeAudioSource = source;
                lights.policeAudioClips = _siren ??= LevelSounds.Sirens();
                var falloff = o.AddComponent<SoundFalloff>();
                falloff.source = source;
                falloff.maxVolume = source.Volume;
            }
        }

        /// <summary>A flashing lamp: a glowing cap and a point light, switched by the police lights.</summary>
        private Light Flasher(Transform parent, Vector3 at, Color colour)
        {
            var cap = _kit.Box(parent, "Flash", at, new Vector3(0.5f, 0.16f, 0.28f), _kit.Glow(colour, 1.6f));
            cap.GetComponent<MeshRenderer>()!.CastShadow = false;
            var l = new SceneObject("FlashLight", parent);
            l.Transform.LocalPosition = at + new Vector3(0f, 0.4f, 0f);
            var light = l.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = colour;
            light.Intensity = _level.Night ? 3f : 1.5f;
            light.Range = 12f;
            // Starts dark; the caller puts the returned light into the red or blue list of the
            // police lights.
            light.Enabled = false;
            return light;
        }

        private void Barrels(LevelPiece p, int index)
        {
            var o = NewPiece(p, index, "");
            // A fractional count is cut to a whole number. Zero or less places no barrels, but the
            // trigger zone is still made, with an empty list.
            int count = (int)(p.Prop?.Float("count", 6f) ?? 6f);
            float trigger = p.Prop?.Float("trigger", 25f) ?? 25f;
            var barrels = new List<SceneObject?>();
            // A pyramid: 3, 2, 1 per row, rows across the course.
            int placed = 0;
            for (int row = 0; placed < count; row++)
            {
                // Gives 3, 2, 1 and then 3 again. Row % 3 is the level within a pyramid and row /
                // 3 the pyramid's place along z, so 8 barrels make one full pyramid of six and two
                // more on the floor 1.2 m behind it.
                int inRow = Math.Max(1, 3 - row % 3);
                for (int k = 0; k < inRow && placed < count; k++, placed++)
                {
                    var barrel = new SceneObject("Barrel", o.Transform) { Tag = ObstacleTag, Layer = TestTrackScene.SceneryLayer };
                    // Half a barrel up for the lowest level, then one barrel height each: centres
                    // at 0.6, 1.8 and 3.0 m, so the stack stands on the piece's position.
                    float y = 0.6f + (row % 3) * 1.2f;
                    barrel.Transform.LocalPosition = new Vector3((k - (inRow - 1) * 0.5f) * 1.05f, y, (row / 3) * 1.2f);
                    _kit.Tube(barrel.Transform, "Drum", Vector3.Zero, 1f, 1.2f, k % 2 == 0 ? Palette.BarrelRed : Palette.BarrelYellow);
                    _kit.Tube(barrel.Transform, "Hoop", new Vector3(0f, 0.3f, 0f), 1.04f, 0.08f, Palette.Metal);
                    var col = barrel.AddComponent<CylinderCollider>();
                    col.Radius = 0.5f;
                    col.Height = 1.2f;
                    var body = barrel.AddComponent<RigidBody>();
                    body.Mass = 40f;
                    // Held still and without gravity, so the stack does not settle or topple
                    // before its turn. The mass is already set for when a barrel is let go, and
                    // the controller on the trigger zone gets the whole list.
                    body.IsKinematic = true;
                    body.UseGravity = false;
                    barrels.Add(barrel);
                }
            }
            var zone = new SceneObject("BarrelTrigger", o.Transform);
            zone.Transform.LocalPosition = new Vector3(0f, 1.5f, -trigger);
            var t = zone.AddComponent<BoxCollider>();
            t.Size = new Vector3(14f, 4f, 2f);
            t.IsTrigger = true;
            zone.AddComponent<BarrelController>().allBarrels = barrels.ToArray();
        }

        private void Container(LevelPiece p, int index)
        {
            // A box open at the back, with two doors at the front: the rider rides through once they open.
            var o = NewPiece(p, index, "");
            // The container's position is the middle of its floor. Walls and roof are separate
            // colliders, since one box would close the inside.
            o.Layer = TestTrackScene.SceneryLayer;
            float trigger = p.Prop?.Float("trigger", 40f) ?? 40f;
            var s = p.Size;
            var colour = Hex(p.Color, Palette.Container);
            const float wall = 0.2f;
            void Panel(string name, Vector3 centre, Vector3 size)
            {
                var panel = new SceneObject(name, o.Transform) { Layer = TestTrackScene.SceneryLayer };
                panel.Transform.LocalPosition = centre;
                panel.AddComponent<BoxCollider>().Size = size;
                Look(o.Transform.TransformPoint(centre), size, colour, o.Transform.Rotation);
            }
            // Moved in by half the wall's thickness, so the outer face lies exactly at the size
            // from the file.
            Panel("Left", new Vector3(-s.X * 0.5f + wall * 0.5f, s.Y * 0.5f, 0f), new Vector3(wall, s.Y, s.Z));
            Panel("Right", new Vector3(s.X * 0.5f - wall * 0.5f, s.Y * 0.5f, 0f), new Vector3(wall, s.Y, s.Z));
            Panel("Roof", new Vector3(0f, s.Y - wall * 0.5f, 0f), new Vector3(s.X, wall, s.Z));
            for (float z = -s.Z * 0.5f + 0.6f; z < s.Z * 0.5f; z += 1.2f)
            {
                Look(o.Transform.TransformPoint(new Vector3(-s.X * 0.5f - 0.03f, s.Y * 0.5f, z)), new Vector3(0.06f, s.Y * 0.9f, 0.3f), colour * 0.8f, o.Transform.Rotation);
                Look(o.Transform.TransformPoint(new Vector3(s.X * 0.5f + 0.03f, s.Y * 0.5f, z)), new Vector3(0.06f, s.Y * 0.9f, 0.3f), colour * 0.8f, o.Transform.Rotation);
            }

            var doors = new SceneObject?[2];
            for (int side = 0; side < 2; side++)
            {
                float sign = side == 0 ? -1f : 1f;
                var hinge = new SceneObject(side == 0 ? "DoorLeft" : "DoorRight", o.Transform) { Tag = ObstacleTag, Layer = TestTrackScene.SceneryLayer };
                // Each door's object sits at the outer edge of the opening, so turning it swings
                // the door about that edge. For a 4 m wide container the left hinge is at x = -2
                // and its door is centred 1 m inwards, covering -2 to 0.
                hinge.Transform.LocalPosition = new Vector3(sign * s.X * 0.5f, 0f, -s.Z * 0.5f);
                var door = new Vector3(-sign * s.X * 0.25f, s.Y * 0.5f, -0.1f);
                var col = hinge.AddComponent<BoxCollider>();
                col.Center = door;
                col.Size = new Vector3(s.X * 0.5f, s.Y, 0.15f);
                _kit.Box(hinge.Transform, "Door", door, new Vector3(s.X * 0.5f - 0.02f, s.Y - 0.05f, 0.12f), colour * 0.9f);
                _kit.Box(hinge.Transform, "Bar", door + new Vector3(0f, 0f, -0.08f), new Vector3(0.08f, s.Y * 0.9f, 0.06f), Palette.Metal);
                var animator = hinge.AddComponent<PropAnimator>();
                // The opposite signs make the two doors turn away from each other.
                animator.turn = new Vector3(0f, sign * 110f, 0f);
                animator.seconds = 1.2f;
                animator.Enabled = false;
                Kinematic(hinge);
                doors[side] = hinge;
            }
            var zone = new SceneObject("ContainerTrigger", o.Transform);
            // Measured from the doors, not the middle: a 12 m long container with a trigger of 40
            // has its zone at z = -46.
            zone.Transform.LocalPosition = new Vector3(0f, 1.5f, -s.Z * 0.5f - trigger);
            var t = zone.AddComponent<BoxCollider>();
            t.Size = new Vector3(s.X + 10f, 4f, 2f);
            t.IsTrigger = true;
            zone.AddComponent<ContainerOpen>().mg_Doors = doors;
        }

        private void Drum(LevelPiece p, int index)
        {
            // A drum across the course, turning about its own x axis, with two paddles that sweep the road.
            var o = NewPiece(p, index, ObstacleTag);
            o.Layer = TestTrackScene.SceneryLayer;
            // Size is read as drum length, drum diameter and paddle reach from the axis. The reach
            // is raised if needed to stand at least 0.5 m out from the drum's surface.
            float length = p.Size.X, radius = p.Size.Y * 0.5f, reach = MathF.Max(p.Size.Z, radius + 0.5f);
            // A tube stands along y, so it is laid over to lie along x. The collider does the same
            // through its direction setting.
            var turn = MathX.Euler(0f, 0f, 90f);
            _kit.Tube(o.Transform, "Drum", Vector3.Zero, radius * 2f, length, Palette.Machine, turn);
            var drum = o.AddComponent<CylinderCollider>();
            drum.Radius = radius;
            drum.Height = length;
            drum.Direction = ShapeAxis.X;
            for (int k = 0; k < 2; k++)
            {
                var paddle = new SceneObject("Paddle", o.Transform) { Tag = ObstacleTag, Layer = TestTrackScene.SceneryLayer };
                // Sets the second paddle opposite the first. Its collider sits on this child, but
                // the looks below go on the drum's object, which is why their centres are turned
                // by the same rotation by hand.
                paddle.Transform.LocalRotation = MathX.Euler(k * 180f, 0f, 0f);
                var c = new Vector3(0f, -reach * 0.5f, 0f);
                var size = new Vector3(length * 0.9f, reach, 0.4f);
                paddle.AddComponent<BoxCollider>().Center = c;
                paddle.GetComponent<BoxCollider>()!.Size = size;
                _kit.Box(o.Transform, "Paddle", Vector3.Transform(c, paddle.Transform.LocalRotation), size, Palette.ObstacleRed, paddle.Transform.LocalRotation);
                // The white tip covers the last tenth of the paddle: with a reach of 2 m its
                // centre is 1.9 m out and it spans 1.8 to 2.0.
                _kit.Box(o.Transform, "Tip", Vector3.Transform(c * 1.9f, paddle.Transform.LocalRotation), new Vector3(length * 0.92f, reach * 0.1f, 0.42f), Color.White, paddle.Transform.LocalRotation);
            }
            // Side stands.
            for (int s = -1; s <= 1; s += 2)
                Look(p.Position + new Vector3(s * (length * 0.5f + 0.3f), -p.Position.Y * 0.5f + 0.05f, 0f), new Vector3(0.5f, p.Position.Y + radius, 0.8f), Palette.Metal);
            Kinematic(o);
            var spin = o.AddComponent<RotateObject>();
            // These are defaults and have to be set before Configure, which keeps the current
            // value of each setting the prop leaves out.
            spin.r_type = RotateObject.Typee.Rotation;
            spin.axis = RotateObject.RotationAxis.X;
            spin.speed = 2f;
            if (p.Prop != null) Configure(spin, p.Prop);
        }

        private void Pendulum(LevelPiece p, int index)
        {
            // Pivot at the position; the arm hangs size.y down; the weight is size.x wide, size.z deep.
            var o = NewPiece(p, index, ObstacleTag);
            o.Layer = TestTrackScene.SceneryLayer;
            float arm = p.Size.Y;
            // The weight is three tenths of the arm's length high, but at most 1.6 m: an arm of 4
            // m gives 1.2 m and one of 8 m gives 1.6. Just the weight has a collider; the arm is
            // only drawn.
            var weightSize = new Vector3(p.Size.X, MathF.Min(1.6f, arm * 0.3f), p.Size.Z);
            _kit.Box(o.Transform, "Arm", new Vector3(0f, -arm * 0.5f, 0f), new Vector3(0.2f, arm, 0.2f), Palette.Metal);
            _kit.Box(o.Transform, "Weight", new Vector3(0f, -arm, 0f), weightSize, Palette.ObstacleRed);
            _kit.Box(o.Transform, "Band", new Vector3(0f, -arm, 0f), new Vector3(weightSize.X * 0.3f, weightSize.Y * 1.02f, weightSize.Z * 1.02f), Color.White);
            var col = o.AddComponent<BoxCollider>();
            col.Center = new Vector3(0f, -arm, 0f);
            col.Size = weightSize;
            // A gantry holds the pivot.
            var rot = MathX.Euler(0f, p.Rotation.Y, 0f);
            // Half the gantry's span, at least 6 m and growing with weight and arm so the posts
            // stay clear of the swing. An arm of 10 m with a 2 m wide weight gives 8 m.
            float half = MathF.Max(6f, weightSize.X + arm * 0.6f);
            Look(p.Position + new Vector3(0f, 0.3f, 0f), Vector3.Transform(new Vector3(half * 2f, 0.5f, 0.5f), Quaternion.Identity), Palette.Gantry, rot);
            for (int s = -1; s <= 1; s += 2)
            {
                var foot = p.Position + Vector3.Transform(new Vector3(s * half, 0f, 0f), rot);
                // Looks up the surface in the level file's pieces, not in built objects, so the
                // order of pieces does not matter. With nothing below, the ground is taken as y =
                // 0, and a post is at least 1 m.
                float h = MathF.Max(1f, p.Position.Y - (LevelGeometry.SurfaceBelow(_level.Pieces, foot) ?? 0f));
                // The post runs from the surface to 0.6 m above the pivot, past the crossbeam.
                // With the pivot at 12 and the surface at 2, h is 10 and the box spans 2 to 12.6.
                Look(foot - new Vector3(0f, h * 0.5f - 0.3f, 0f), new Vector3(0.5f, h + 0.6f, 0.5f), Palette.Gantry, rot);
            }
            Kinematic(o);
            var swing = o.AddComponent<RotateObject>();
            swing.r_type = RotateObject.Typee.Pendulum;
            swing.axis = RotateObject.RotationAxis.Z;
            swing.pendulum_dist = 50f;
            swing.pendumum_time = 1.5f;
            if (p.Prop != null) Configure(swing, p.Prop);
        }

        /// <summary>
        /// Size is read as board width, post height and board height. Posts are merged, while the
        /// board keeps its own object and material because its texture scrolls.
        /// </summary>
        private void Sign(LevelPiece p, int index)
        {
            var o = NewPiece(p, index, "");
            o.Layer = TestTrackScene.SceneryLayer;
            var s = p.Size;
            for (int k = -1; k <= 1; k += 2)
                Look(o.Transform.TransformPoint(new Vector3(k * s.X * 0.4f, s.Y * 0.5f, 0f)), new Vector3(0.2f, s.Y, 0.2f), Palette.Metal, o.Transform.Rotation);
            var board = new SceneObject("Board", o.Transform);
            board.Transform.LocalPosition = new Vector3(0f, s.Y + s.Z * 0.5f, 0f);
            var colour = Hex(p.Color, Palette.SignYellow);
            // Repeats the picture by the board's proportions so the arrows are not stretched: 8 by
            // 2 m gives four repeats, and a board narrower than its height still shows one.
            var mat = new Material(Color.White, "sign") { Texture = SignTexture(colour), TextureScale = new Vector2(MathF.Max(1f, s.X / s.Z), 1f) };
            if (_level.Night) mat.Emission = new Color(0.45f, 0.45f, 0.45f);
            board.AddComponent<MeshRenderer>().Set(FrontQuad(s.X, s.Z), mat);
            // Set back so that its front is 0.02 m behind the board and does not cover the arrows.
            _kit.Box(o.Transform, "Frame", board.Transform.LocalPosition + new Vector3(0f, 0f, 0.08f), new Vector3(s.X + 0.2f, s.Z + 0.2f, 0.12f), Palette.Metal * 0.6f);
            var scroll = board.AddComponent<MaterialOffsetChange>();
            scroll.Xaxis = true;
            scroll.scrollSpeed = 0.25f;
            if (p.Prop != null) Configure(scroll, p.Prop);
        }

        private void Lamp(LevelPiece p, int index)
        {
            // A pole at the position with its arm reaching along the piece's +x.
            var o = NewPiece(p, index, "");
            o.Layer = TestTrackScene.SceneryLayer;
            // Pole height and arm length are fixed; the size in the file is not used.
            const float height = 7f, reach = 2.2f;
            var rot = o.Transform.Rotation;
            Look(p.Position + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.22f, height, 0.22f), Palette.LampPole);
            Look(o.Transform.TransformPoint(new Vector3(reach * 0.5f, height, 0f)), new Vector3(reach, 0.16f, 0.16f), Palette.LampPole, rot);
            var pole = o.AddComponent<BoxCollider>();
            pole.Center = new Vector3(0f, height * 0.5f, 0f);
            pole.Size = new Vector3(0.3f, height, 0.3f);
            var head = o.Transform.TransformPoint(new Vector3(reach, height - 0.15f, 0f));
            _bulbMaterial ??= _level.Night ? new Material(Color.White, "lamps") { Emission = Palette.Sodium * 1.4f, Unlit = true } : new Material(Color.White, "lamps");
            SpecialBox(_bulbMaterial, head, new Vector3(0.7f, 0.2f, 0.45f), rot, _level.Night ? Palette.Sodium : Palette.Bulb);
            // By day the lamp is finished with its pole, arm and bulb box; the spotlight is made
            // for night levels only.
            if (!_level.Night) return;
            var bulb = new SceneObject("Bulb", o.Transform);
            bulb.Transform.Position = head;
            var light = bulb.AddComponent<Light>();
            light.Kind = LightKind.Spot;
            light.Color = Palette.Sodium;
            light.Intensity = 2.6f;
            light.Range = 22f;
            light.SpotAngle = 110f;
            // Sets the world rotation, not the local one, so the light's aim is the same however
            // the lamp is turned.
            bulb.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        }

        // ---- prop blocks ----------------------------------------------------------

        private static void AttachProp(SceneObject o, LevelProp prop)
        {
            // Adds the component a prop names and fills it from the prop's settings, with a
            // default for each one left out. A type not listed here adds nothing.
            switch (prop.Type)
            {
                case LevelPropTypes.MovingObjects:
                    var move = o.AddComponent<MovingObjects>();
                    move.xDir = prop.Bool("xDir", false);
                    move.UI = prop.Bool("UI", false);
                    move.zDir = prop.Bool("zDir", false);
                    move.distance = prop.Float("distance", 0f);
                    move.time = prop.Float("time", 1f);
                    move.delay = prop.Float("delay", 0f);
                    // Names must match the enum's members exactly, including case; any other text
                    // makes the parse throw and ends the build.
                    move.effectType = Enum.Parse<Ease>(prop.Text("effectType", nameof(Ease.SineInOut)));
                    move.loopType = Enum.Parse<LoopType>(prop.Text("loopType", nameof(LoopType.PingPong)));
                    break;
                case LevelPropTypes.RotateObject:
                    Configure(o.AddComponent<RotateObject>(), prop);
                    break;
                case LevelPropTypes.RotateTexture:
                    var rt = o.AddComponent<RotateTexture>();
                    rt.xAxis = prop.Bool("xAxis", false);
                    rt.yAxis = prop.Bool("yAxis", true);
                    rt.scrollSpeed = prop.Float("scrollSpeed", 0.5f);
                    rt._mat = o.GetComponent<MeshRenderer>()?.Material;
                    break;
                case LevelPropTypes.MaterialOffsetChange:
                    Configure(o.AddComponent<MaterialOffsetChange>(), prop);
                    break;
            }
        }

        /// <summary>
        /// Uses the component's present values as defaults, so the caller can set its own
        /// beforehand, as Drum and Pendulum do, and the prop overrides just what it names.
        /// </summary>
        private static void Configure(RotateObject r, LevelProp prop)
        {
            r.r_type = Enum.Parse<RotateObject.Typee>(prop.Text("r_type", r.r_type.ToString()));
            r.axis = Enum.Parse<RotateObject.RotationAxis>(prop.Text("axis", r.axis.ToString()));
            r.pendulum_dist = prop.Float("pendulum_dist", r.pendulum_dist);
            r.pendumum_time = prop.Float("pendumum_time", r.pendumum_time);
            r.speed = prop.Float("speed", r.speed);
        }

        private static void Configure(MaterialOffsetChange m, LevelProp prop)
        {
            m.scrollSpeed = prop.Float("scrollSpeed", m.scrollSpeed);
            m.Xaxis = prop.Bool("Xaxis", m.Xaxis);
            m.Yaxis = prop.Bool("Yaxis", m.Yaxis);
            m.DownToTop = prop.Bool("DownToTop", m.DownToTop);
        }

        // ---- gates ----------------------------------------------------------------

        private void StartLine(LevelPose start)
        {
            var rot = MathX.Euler(0f, start.Yaw, 0f);
            for (int i = 0; i < 10; i++)
                Look(start.Position + Vector3.Transform(new Vector3(-4.5f + i, 0.015f, 2f), rot), new Vector3(1f, 0.02f, 0.6f), i % 2 == 0 ? Color.White : Palette.Ink, rot);
        }

        private SceneObject SavePoint(SceneObject parent, LevelPose pose, int number)
        {
            var save = new SceneObject($"SavePoint{number}", parent.Transform);
            var rot = MathX.Euler(0f, pose.Yaw, 0f);
            // The object is raised to ride height like the start point. Looks placed through its
            // transform subtract RideHeight again so that they stand on the ground.
            save.Transform.SetPositionAndRotation(pose.Position + new Vector3(0f, RideHeight, 0f), rot);
            const float half = 5f;
            _saveGlow ??= new Material(Color.White, "save gates") { Emission = Palette.SaveGreen * (_level.Night ? 1.2f : 0.5f) };
            var foot = pose.Position;
            for (int s = -1; s <= 1; s += 2)
                SpecialBox(_saveGlow, save.Transform.TransformPoint(new Vector3(s * half, 1.5f - RideHeight, 0f)), new Vector3(0.3f, 3f, 0.3f), rot, Palette.SaveGreen);
            SpecialBox(_saveGlow, save.Transform.TransformPoint(new Vector3(0f, 3f - RideHeight, 0f)), new Vector3(2f * half, 0.45f, 0.1f), rot, Palette.SaveGreen);
            Look(foot + Vector3.Transform(new Vector3(0f, 0.012f, 0f), rot), new Vector3(2f * half, 0.02f, 0.4f), Palette.SaveGreen, rot);
            var trigger = save.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f * half, 3f, 1f);
            // Measured from the raised root, so with its height of 3 m the trigger begins half a
            // metre below the ride height and ends 2.5 m above it.
            trigger.Center = new Vector3(0f, 1f, 0f);
            trigger.IsTrigger = true;
            save.AddComponent<SavePointSetter>();
            return save;
        }

        /// <summary>
        /// The zone's position is the centre of its box. The trigger fills the whole box, and the
        /// visible floor is a thin plate at its lower face.
        /// </summary>
        private SceneObject KillZone(LevelBox zone, int index)
        {
            var o = new SceneObject($"KillZone{index}", _root.Transform) { Tag = ObstacleTag };
            o.Transform.Position = zone.Position;
            var trigger = o.AddComponent<BoxCollider>();
            trigger.Size = zone.Size;
            trigger.IsTrigger = true;
            // Its floor is drawn at the bottom, darker than any track; water and lava have their own colour.
            var floorAt = zone.Position - new Vector3(0f, zone.Size.Y * 0.5f, 0f);
            var size = new Vector3(zone.Size.X, 0.1f, zone.Size.Z);
            switch (zone.Look)
            {
                case "lava":
                    // Lava glows, so it keeps its own object and is placed in local coordinates;
                    // the other floors are merged in world space. A look not named here gets the
                    // dark pit floor.
                    var lava = _kit.Box(o.Transform, "Lava", new Vector3(0f, -zone.Size.Y * 0.5f, 0f), size, _kit.Glow(Palette.Lava, 0.9f));
                    lava.GetComponent<MeshRenderer>()!.CastShadow = false;
                    break;
                case "water":
                    Look(floorAt, size, Palette.Water);
                    break;
                default:
                    Look(floorAt, size, Palette.Pit);
                    break;
            }
            return o;
        }

        private SceneObject Finish(LevelBox f)
        {
            var o = new SceneObject("Finish", _root.Transform) { Tag = FinishTag };
            o.Transform.Position = f.Position;
            var trigger = o.AddComponent<BoxCollider>();
            trigger.Size = f.Size;
            trigger.IsTrigger = true;
            // The box's position is its centre, so the gate is drawn from half its height lower.
            // Nothing here is turned, so the gate stands square to the world's axes.
            var foot = f.Position - new Vector3(0f, f.Size.Y * 0.5f, 0f);
            // Posts are at least 3.5 m high even when the trigger is lower.
            float half = f.Size.X * 0.5f, height = MathF.Max(f.Size.Y, 3.5f);
            for (int s = -1; s <= 1; s += 2)
                Look(foot + new Vector3(s * half, height * 0.5f, 0f), new Vector3(0.4f, height, 0.4f), Palette.Ink);
            // Squares of about 0.8 m, and at least four: a 10 m wide gate gives 12 squares of 0.83
            // m. The banner and the line on the ground use the same count, so their squares line
            // up.
            int cells = Math.Max(4, (int)(f.Size.X / 0.8f));
            for (int i = 0; i < cells; i++)
                for (int r = 0; r < 2; r++)
                    Look(foot + new Vector3(-half + (i + 0.5f) * f.Size.X / cells, height - 0.3f - r * 0.5f, 0f), new Vector3(f.Size.X / cells, 0.5f, 0.12f), (i + r) % 2 == 0 ? Color.White : Palette.Ink);
            for (int i = 0; i < cells; i++)
                Look(foot + new Vector3(-half + (i + 0.5f) * f.Size.X / cells, 0.015f, 0f), new Vector3(f.Size.X / cells, 0.02f, 0.8f), i % 2 == 0 ? Color.White : Palette.Ink);
            return o;
        }

        // ---- textures and meshes --------------------------------------------------------

        private static Texture? _belt;
        /// <summary>
        /// Kept in a static field and reused by the conveyors of later levels as well, so it must
        /// not be altered for a single belt.
        /// </summary>
        private static Texture BeltTexture() => _belt ??= TextureFactory.Stripes(Color.FromHex(0x2E3136), Color.FromHex(0x55595F), 32, 2, "belt");

        private static Texture SignTexture(Color colour)
        {
            var t = new Texture(64, 32, "sign");
            var ink = Palette.Ink;
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 64; x++)
                {
                    // A bold arrow pointing the way, on the sign's colour.
                    int ax = x % 32, ay = Math.Abs(y - 16);
                    // Two arrows side by side, each in 32 columns. The shaft covers columns 6 to
                    // 17 within 4 rows of the middle. The head begins at column 18 and narrows by
                    // a row per column, from under 10 rows at 18 to the middle row alone at 27.
                    bool arrow = (ax >= 6 && ax < 18 && ay < 4) || (ax >= 18 && ax < 28 && ay < 28 - ax);
                    t.SetPixel(x, y, arrow ? ink : colour);
                }
            t.Apply();
            return t;
        }

        /// <summary>A flat rectangle facing up, UVs across (u) and along (v).</summary>
        private static Mesh TopQuad(float width, float length)
        {
            var m = new MeshBuilder();
            float w = width * 0.5f, l = length * 0.5f;
            // Corners run clockwise as seen from above, and that order decides which side faces
            // out. v grows with z, so the texture scale and scrolling act along the belt.
            m.AddQuad(new(-w, 0f, -l), new(-w, 0f, l), new(w, 0f, l), new(w, 0f, -l), Color.White, new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f));
            return m.ToMesh("Belt");
        }

        /// <summary>A rectangle facing -z (towards a rider coming along +z).</summary>
        private static Mesh FrontQuad(float width, float height)
        {
            var m = new MeshBuilder();
            float w = width * 0.5f, h = height * 0.5f;
            // Corners run clockwise as seen from -z, the side the rider comes from. v is 1 at the
            // bottom and 0 at the top, so the texture's first row is at the upper edge.
            m.AddQuad(new(-w, -h, 0f), new(-w, h, 0f), new(w, h, 0f), new(w, -h, 0f), Color.White, new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f));
            return m.ToMesh("SignBoard");
        }
    }
}
