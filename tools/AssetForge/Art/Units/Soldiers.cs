/*
 * Draws the side-view art for nine soldier types and two ragdolls, saves it as PNG sprites and
 * records in a manifest how the pieces fit together. Soldiers.Draw walks the look table. For each
 * look a GunShape supplies the grip distances, the pose builders turn them into joint positions,
 * and the drawing helpers paint limbs between those joints. Body, gun and near arm are separate
 * sprites, so the gun can sit between them and be moved per frame instead of redrawn. Pose
 * building is order-dependent: hip and torso first, then legs, the shift to the ground, and the
 * arms last.
 */
using SkiaSharp;
using static Tervalor.AssetForge.Art.Style;

namespace Tervalor.AssetForge.Art.Units;

/// <summary>
/// The choice reaches beyond the hat: Hood also adds a cape in DrawTorso, Beret also turns the face
/// into a mask, and the two helmets share one drawing branch with different radii.
/// </summary>
public enum Headgear { Helmet, Cap, Hood, Beret, HeavyHelmet, Boonie }

/// <summary>
/// Selects the gun's geometry, its bullet name and some body details: MachineGun adds a chest belt
/// of ammunition and Smg gives dark gloves. A new kind needs an arm in BulletOf, GunShape.For and
/// GunShape.Draw.
/// </summary>
public enum GunKind { Rifle, Carbine, Sniper, Smg, MachineGun, HeavySniper }

/// <summary>What tells one soldier type from another.</summary>
public sealed record SoldierLook(
    int Type,
    string Role,
    SKColor Shirt,
    SKColor Pants,
    SKColor Hat,
    Headgear Headgear,
    GunKind Gun,
    float Bulk,
    bool Vest,
    bool Pack,
    SKColor Accent);

/// <summary>Joint positions of one drawn pose, in world units, feet on y = 0, facing right.</summary>
public struct Pose
{
    /// <summary>
    /// Head is the centre of the head ellipse, not the neck. Hip is shared by both legs and is the
    /// lower end of the torso axis.
    /// </summary>
    public SKPoint Hip, Shoulder, Head;
    /// <summary>
    /// Near means the side towards the viewer, painted over the torso in full colour; far limbs are
    /// painted behind it and darker.
    /// </summary>
    public SKPoint NearKnee, NearAnkle, FarKnee, FarAnkle;
    /// <summary>
    /// Filled by Soldiers.Arms from Shoulder, Grip and GunAngle, so these stay at (0, 0) until it
    /// has run.
    /// </summary>
    public SKPoint NearElbow, NearHand, FarElbow, FarHand;
    /// <summary>
    /// Degrees from straight down, positive towards the front. They only aim the boots; the shins
    /// themselves are drawn from knee to ankle.
    /// </summary>
    public float NearShinAngle, FarShinAngle;
    /// <summary>
    /// The gun sprite's origin in the pose, and also where the near hand closes.
    /// </summary>
    public SKPoint Grip;
    /// <summary>
    /// Degrees, positive raising the muzzle, since y points up here.
    /// </summary>
    public float GunAngle;

    /// <summary>
    /// Sits 42% of the way down the near upper arm. It is computed on each read, so it is only
    /// meaningful once Arms has placed NearElbow.
    /// </summary>
    public readonly SKPoint Patch => Lerp(Shoulder, NearElbow, 0.42f);

    /// <summary>
    /// t is not clamped: 0 gives a, 1 gives b, and values outside that range run past the ends.
    /// </summary>
    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));
}

/// <summary>Soldier types 1 to 9 and the two ragdolls.</summary>
public static class Soldiers
{
    /// <summary>
    /// Bone lengths are shared by the poses and the ragdoll's limbs and joints, so both keep the
    /// same proportions. CrouchPose is the exception: its knees are fixed coordinates and do not
    /// follow a change here.
    /// </summary>
    public const float Thigh = 0.45f;
    public const float Shin = 0.44f;
    /// <summary>
    /// With Forearm this gives an arm reach of 0.33 + 0.31 = 0.64, the limit that Elbow works
    /// against.
    /// </summary>
    public const float UpperArm = 0.33f;
    public const float Forearm = 0.31f;
    /// <summary>
    /// Height of the ankle joint above the ground when the foot rests on it; the run and stand
    /// poses subtract it to find how far to shift the body.
    /// </summary>
    public const float FootHeight = 0.07f;
    /// <summary>
    /// Also the index of the stand pose in DrawType's lists, because the run frames 0 to 7 are
    /// added first.
    /// </summary>
    public const int RunFrames = 8;

    /// <summary>
    /// Order matters: Draw picks entries 0 and 3 by index for the ragdolls. The Type number names
    /// the output and also selects special cases in the drawing code, such as wooden gun furniture
    /// for 2 and 7, so renumbering changes the art.
    /// </summary>
    public static readonly SoldierLook[] Looks =
    [
        new(1, "rifleman", SKColor.Parse("#5E6B32"), SKColor.Parse("#4E5A2A"), SKColor.Parse("#55602C"), Headgear.Helmet, GunKind.Rifle, 1f, false, true, SKColor.Parse("#8C7B4E")),
        new(2, "rifleman", SKColor.Parse("#B49E72"), SKColor.Parse("#5A6434"), SKColor.Parse("#4B5320"), Headgear.Cap, GunKind.Carbine, 1f, false, false, SKColor.Parse("#7A6A48")),
        new(3, "sniper", SKColor.Parse("#465A2E"), SKColor.Parse("#3E4E28"), SKColor.Parse("#52663A"), Headgear.Hood, GunKind.Sniper, 1f, false, false, SKColor.Parse("#7A8A4A")),
        new(4, "commando", SKColor.Parse("#3A4048"), SKColor.Parse("#2E333A"), SKColor.Parse("#7A2630"), Headgear.Beret, GunKind.Smg, 1.04f, true, false, SKColor.Parse("#545C66")),
        new(5, "machine gunner", SKColor.Parse("#56622E"), SKColor.Parse("#474F26"), SKColor.Parse("#4B5320"), Headgear.HeavyHelmet, GunKind.MachineGun, 1.16f, true, true, SKColor.Parse("#C9A24A")),
        new(6, "heavy sniper", SKColor.Parse("#6E7B8B"), SKColor.Parse("#4E5864"), SKColor.Parse("#3C4550"), Headgear.HeavyHelmet, GunKind.HeavySniper, 1.1f, true, false, SKColor.Parse("#2E3238")),
        new(7, "desert rifleman", SKColor.Parse("#CDB98A"), SKColor.Parse("#B8A276"), SKColor.Parse("#C9B486"), Headgear.Boonie, GunKind.Rifle, 1f, false, true, SKColor.Parse("#8B6B3E")),
        new(8, "winter rifleman", SKColor.Parse("#D9DDDF"), SKColor.Parse("#A9B1B8"), SKColor.Parse("#E6E8EA"), Headgear.Helmet, GunKind.Carbine, 1.02f, false, true, SKColor.Parse("#6E7B8B")),
        new(9, "veteran", SKColor.Parse("#7A5A3C"), SKColor.Parse("#4B5320"), SKColor.Parse("#5E4630"), Headgear.Boonie, GunKind.MachineGun, 1.12f, true, false, SKColor.Parse("#8B4513")),
    ];

    /// <summary>The bullet each type's gun fires (template data of the soldier).</summary>
    public static string BulletOf(GunKind g) => g switch
    {
        GunKind.Sniper => "bullet_soldier_sniper",
        GunKind.HeavySniper => "bullet_antitank",
        GunKind.Smg => "bullet_soldier_commando",
        GunKind.MachineGun => "bullet_soldier_machine",
        _ => "bullet_soldier1",
    };

    /// <summary>
    /// Entry point. Everything is written through the one ArtWriter, which also carries the
    /// manifest.
    /// </summary>
    public static void Draw(ArtWriter w)
    {
        // Saved once, before the loop, because the nine soldiers all refer to this same sprite.
        var patch = SavePatch(w);
        foreach (var look in Looks)
        {
            DrawType(w, look, patch);
        }
        // The plain body uses the type 1 look and the second one the type 4 commando look.
        DrawRagdoll(w, "ragdoll_body", Looks[0]);
        DrawRagdoll(w, "ragdoll_bodyc", Looks[3]);
    }

    /// <summary>
    /// Draws the patch centred on the origin, so placing the part at Pose.Patch centres it on the
    /// arm. The 0.2 by 0.14 rectangle leaves a margin of 0.05 on each side of the canvas for its
    /// outline.
    /// </summary>
    private static SavedSprite SavePatch(ArtWriter w)
    {
        using var c = new SpriteCanvas(-0.15f, -0.12f, 0.15f, 0.12f);
        using var p = RoundRect(-0.1f, -0.07f, 0.1f, 0.07f, 0.025f);
        Flat(c.Canvas, p, White, Outline * 0.8f);
        return w.Save("Sprites/Soldiers/Common/patch.png", c);
    }

    /// <summary>
    /// Builds the ten poses, renders body and near arm for each, saves them in two groups, then
    /// lays out the parts in the stand pose and adds the three animations. Poses, canvases and
    /// sprites are parallel lists tied together by index.
    /// </summary>
    private static void DrawType(ArtWriter w, SoldierLook look, SavedSprite patch)
    {
        // The same name keys the manifest entry, the sprite folder and the prefab path, so the
        // three stay in step.
        var name = $"soldier_type{look.Type}";
        var dir = $"Sprites/Soldiers/{name}";
        var t = w.Manifest.Add(name, "Soldiers", $"Prefabs/Supports/Soldiers/{name}");
        t.Bounds = [-0.3f, 0f, 0.35f, 1.95f];

        // Used three times: its grip distances shape the arms, its drawing becomes the gun sprite,
        // and its muzzle becomes a manifest point.
        var gun = GunShape.For(look.Gun);
        // List order is a contract: run is 0 to 7, stand is 8, crouch is 9. Inserting a pose
        // before stand would break the lookups by RunFrames.
        var poses = new List<(string Anim, Pose Pose)>();
        for (var i = 0; i < RunFrames; i++)
        {
            // The cast comes before the division, otherwise integer division would make each phase
            // 0. Phases run 0, 0.125 up to 0.875; 1 is left out because it repeats phase 0 and
            // would make the loop stutter.
            poses.Add(("run", RunPose((float)i / RunFrames, gun, look.Bulk)));
        }
        poses.Add(("stand", StandPose(gun, look.Bulk)));
        poses.Add(("crouch", CrouchPose(gun, look.Bulk)));

        var bodies = new List<SpriteCanvas>();
        var arms = new List<SpriteCanvas>();
        foreach (var (_, pose) in poses)
        {
            // Body and arm canvases must have the same extents: both parts are placed at (0, 0),
            // and only matching frames keep the shoulder joined to the torso.
            var b = new SpriteCanvas(-0.8f, -0.1f, 0.8f, 2.2f);
            DrawBody(b.Canvas, look, pose);
            bodies.Add(b);
            var a = new SpriteCanvas(-0.8f, -0.1f, 0.8f, 2.2f);
            DrawNearArm(a.Canvas, look, pose);
            arms.Add(a);
        }
        // The list index can serve as the run frame number only because the run poses come first,
        // giving run_0 to run_7, then stand and crouch.
        var frameNames = poses.Select((p, i) => p.Anim == "run" ? $"run_{i}" : p.Anim).ToList();
        // The whole set goes to the writer in one call, with paths and canvases in the same order;
        // the results are read back below by the same index.
        var bodySprites = w.SaveGroup(frameNames.Select(n => $"{dir}/body_{n}.png").ToList(), bodies);
        var armSprites = w.SaveGroup(frameNames.Select(n => $"{dir}/arm_{n}.png").ToList(), arms);
        // The canvases have to live until both groups are saved, so they are released here rather
        // than inside the loop that made them.
        foreach (var c in bodies.Concat(arms))
        {
            c.Dispose();
        }

        // The grip is at the origin. The extents hold the longest gun, which reaches from -0.36 at
        // the stock to 1.28 at the muzzle.
        using var gunCanvas = new SpriteCanvas(-0.5f, -0.4f, 1.5f, 0.4f);
        gun.Draw(gunCanvas.Canvas, look);
        var gunSprite = w.Save($"{dir}/gun.png", gunCanvas);
        using var shadowCanvas = new SpriteCanvas(-0.7f, -0.2f, 0.7f, 0.2f);
        // The shadow widens with the soldier's build: at bulk 1.16 the 0.42 becomes about 0.49.
        // Its height stays fixed.
        Shadow(shadowCanvas.Canvas, 0, 0, 0.42f * look.Bulk, 0.07f);
        var shadow = w.Save($"{dir}/shadow.png", shadowCanvas);

        // The parts' resting layout comes from the stand pose, so positions and sprites below must
        // use this same index.
        var stand = poses[RunFrames].Pose;
        t.Part("Shadow", shadow, 0, 0.02f, -2, "shadow");
        t.Part("Body", bodySprites[RunFrames], 0, 0, 0);
        // Layer 1 puts the gun over the body at 0 and under the near arm at 2, so the hand appears
        // to wrap around the grip.
        t.Part("Gun", gunSprite, stand.Grip.X, stand.Grip.Y, 1, "gun");
        t.Part("Arm", armSprites[RunFrames], 0, 0, 2);
        t.Part("Arma", patch, stand.Patch.X, stand.Patch.Y, 3, "flagpatch");
        // A plain sum is enough because StandPose keeps the gun level. With a tilted gun the
        // muzzle offset would first have to be turned by GunAngle, as Arms does for the foregrip.
        t.Point("Gun/Muzzle", stand.Grip.X + gun.Muzzle.X, stand.Grip.Y + gun.Muzzle.Y);
        t.Datum("bulletName", BulletOf(look.Gun));
        t.Datum("look", look.Role);
        t.Point("Head", stand.Head.X, stand.Head.Y);

        // Collects the frames whose pose carries the given name and feeds the same indices to all
        // four tracks, so body, arm, gun and patch have equal frame counts and stay in step.
        void AddAnim(string anim, float fps, bool loop)
        {
            var idx = poses.Select((p, i) => (p, i)).Where(x => x.p.Anim == anim).Select(x => x.i).ToList();
            var a = t.Animation(anim, fps, loop);
            a.AddFrames("Body", idx.Select(i => bodySprites[i]));
            a.AddFrames("Arm", idx.Select(i => armSprites[i]));
            // The gun has one sprite for all poses; each frame only moves it to the grip and turns
            // it.
            a.AttachPart("Gun", idx.Select(i => (poses[i].Pose.Grip.X, poses[i].Pose.Grip.Y, poses[i].Pose.GunAngle)));
            // The patch follows the upper arm but is kept upright, with an angle of 0 in each
            // frame.
            a.AttachPart("Arma", idx.Select(i => (poses[i].Pose.Patch.X, poses[i].Pose.Patch.Y, 0f)));
        }
        // Eight frames at 14 per second make a full stride of two steps last about 0.57 seconds.
        AddAnim("run", 14, true);
        // Stand and crouch hold one frame each, so the rate has little meaning and there is
        // nothing to loop.
        AddAnim("stand", 1, false);
        AddAnim("crouch", 1, false);
    }

    // ---- poses ----

    private static SKPoint Dir(float degFromDown, float len) =>
        new(MathF.Sin(degFromDown * MathF.PI / 180) * len, -MathF.Cos(degFromDown * MathF.PI / 180) * len);

    private static SKPoint Add(SKPoint a, SKPoint b) => new(a.X + b.X, a.Y + b.Y);

    /// <summary>
    /// Turns counterclockwise for positive degrees with y up. Leaning forward therefore needs a
    /// negative angle: (0, 0.52) turned by -13 becomes about (0.117, 0.507).
    /// </summary>
    private static SKPoint Rot(SKPoint v, float deg)
    {
        var r = deg * MathF.PI / 180;
        return new SKPoint((v.X * MathF.Cos(r)) - (v.Y * MathF.Sin(r)), (v.X * MathF.Sin(r)) + (v.Y * MathF.Cos(r)));
    }

    /// <summary>Two-bone reach with the elbow bending downwards.</summary>
    private static SKPoint Elbow(SKPoint s, SKPoint t, float l1, float l2)
    {
        var dx = t.X - s.X;
        var dy = t.Y - s.Y;
        // The lower limit avoids dividing by zero when the hand is at the shoulder. The upper one
        // keeps the triangle solvable when the hand is out of reach: the heavy sniper's far hand
        // in the stand pose is about 0.659 away, is treated as 0.639, and the arm comes out nearly
        // straight.
        var d = Math.Clamp(MathF.Sqrt((dx * dx) + (dy * dy)), 0.05f, l1 + l2 - 0.001f);
        // Law of cosines for the angle at the shoulder. With 0.33, 0.31 and a distance of 0.5 the
        // cosine is about 0.796, an angle near 37 degrees. The clamp keeps rounding from pushing
        // Acos into NaN.
        var cos = Math.Clamp(((l1 * l1) + (d * d) - (l2 * l2)) / (2 * l1 * d), -1, 1);
        var a = MathF.Acos(cos);
        var baseAngle = MathF.Atan2(dy, dx);
        // Subtracting turns the upper arm clockwise from the line to the hand, which is downwards
        // only for a hand in front of the shoulder. The poses here meet that; a hand behind would
        // send the elbow up.
        var e = baseAngle - a;
        return new SKPoint(s.X + (MathF.Cos(e) * l1), s.Y + (MathF.Sin(e) * l1));
    }

    /// <summary>
    /// Angles are in degrees from straight down, positive forwards. The knee bend is subtracted, so
    /// a positive bend folds the shin backwards: thigh 16 with bend 8 leaves the shin at 8. Hip
    /// must be set before the call.
    /// </summary>
    private static void Legs(ref Pose p, float nearThigh, float nearBend, float farThigh, float farBend)
    {
        p.NearKnee = Add(p.Hip, Dir(nearThigh, Thigh));
        p.NearShinAngle = nearThigh - nearBend;
        p.NearAnkle = Add(p.NearKnee, Dir(p.NearShinAngle, Shin));
        p.FarKnee = Add(p.Hip, Dir(farThigh, Thigh));
        p.FarShinAngle = farThigh - farBend;
        p.FarAnkle = Add(p.FarKnee, Dir(p.FarShinAngle, Shin));
    }

    /// <summary>
    /// Must run last, once Shoulder, Grip and GunAngle are final: Lift does not move elbows or
    /// hands, so a later shift would tear the arms off the body.
    /// </summary>
    private static void Arms(ref Pose p, GunShape gun)
    {
        p.NearHand = p.Grip;
        // The foregrip offset turns with the gun. For the rifle at 22 degrees, (0.34, 0.02)
        // becomes about (0.308, 0.146), so the far hand stays on the raised barrel.
        var fore = Add(p.Grip, Rot(gun.Foregrip, p.GunAngle));
        p.FarHand = fore;
        p.NearElbow = Elbow(p.Shoulder, p.NearHand, UpperArm, Forearm);
        // DrawBody starts the far arm with the same 0.05 offset. The two must match, or the upper
        // arm is drawn at a length this calculation did not intend.
        var farShoulder = new SKPoint(p.Shoulder.X + 0.05f, p.Shoulder.Y);
        p.FarElbow = Elbow(farShoulder, p.FarHand, UpperArm, Forearm);
    }

    /// <summary>
    /// Shifts the pose vertically without changing its shape. Elbows and hands are left out because
    /// Arms computes them afterwards from the shifted shoulder and grip; a new joint set before the
    /// shift must be added here.
    /// </summary>
    private static void Lift(ref Pose p, float dy)
    {
        SKPoint L(SKPoint q) => new(q.X, q.Y + dy);
        p.Hip = L(p.Hip);
        p.Shoulder = L(p.Shoulder);
        p.Head = L(p.Head);
        p.NearKnee = L(p.NearKnee);
        p.NearAnkle = L(p.NearAnkle);
        p.FarKnee = L(p.FarKnee);
        p.FarAnkle = L(p.FarAnkle);
        p.Grip = L(p.Grip);
    }

    /// <summary>
    /// Starts a pose with hip, shoulder and head only; legs, gun and arms are for the caller to
    /// fill in. A positive lean tips the torso forwards.
    /// </summary>
    private static Pose Upper(SKPoint hip, float leanDeg, float bulk)
    {
        // Bulk hardly changes the height: 1.16 gives 0.5232 instead of 0.52. Build shows in the
        // widths used while drawing.
        var torso = 0.52f + (0.02f * (bulk - 1));
        var p = new Pose
        {
            Hip = hip,
            Shoulder = Add(hip, Rot(new SKPoint(0, torso), -leanDeg)),
        };
        // The head takes only 60% of the torso's lean, so a runner leaning 13 degrees has his head
        // offset turned by 7.8 and looks ahead rather than down.
        p.Head = Add(p.Shoulder, Rot(new SKPoint(0.03f, 0.24f), -leanDeg * 0.6f));
        return p;
    }

    /// <summary>
    /// Phase is the position in one stride, 0 to 1. The formulas are periodic, so the far leg can
    /// use phase + 0.5 without wrapping it.
    /// </summary>
    public static Pose RunPose(float phase, GunShape gun, float bulk)
    {
        var s = MathF.Sin(2 * MathF.PI * phase);
        // The knee rests at 14 degrees and folds up to 96 around phase 0.06, while the leg passes
        // under the body. Max cuts off the negative half of the cosine, both to keep the leg
        // extended there and because a negative number to the power 0.9 is NaN.
        float Bend(float ph) => 14 + (82 * MathF.Pow(MathF.Max(0, MathF.Cos(2 * MathF.PI * (ph - 0.06f))), 0.9f));
        var p = Upper(new SKPoint(0, 0.94f), 13, bulk);
        // The thighs swing in opposite directions and the knees fold half a stride apart. At phase
        // 0 both thighs hang straight down, the near knee is bent about 91 degrees and the far one
        // 14, so the far leg carries the body.
        Legs(ref p, 40 * s, Bend(phase), -40 * s, Bend(phase + 0.5f));
        // Feet find the ground: the lowest ankle rests on it.
        var low = MathF.Min(p.NearAnkle.Y, p.FarAnkle.Y) - FootHeight;
        // Two cycles per stride, one for each step, moving the gun up and down by 0.02 relative to
        // the shoulder.
        var bob = 0.02f * MathF.Cos(4 * MathF.PI * phase);
        p.GunAngle = 22;
        p.Grip = Add(p.Shoulder, new SKPoint(0.13f, -0.36f + bob));
        // At phase 0 the far ankle is at about 0.063, so low is -0.007 and the body rises by
        // 0.007. Grip was set before this and moves along.
        Lift(ref p, -low);
        Arms(ref p, gun);
        return p;
    }

    public static Pose StandPose(GunShape gun, float bulk)
    {
        var p = Upper(new SKPoint(-0.02f, 0.91f), 2, bulk);
        // Legs slightly apart: the front shin ends at 8 degrees and the back one at -17.
        Legs(ref p, 16, 8, -13, 4);
        var low = MathF.Min(p.NearAnkle.Y, p.FarAnkle.Y) - FootHeight;
        // The near ankle is the lower one at about 0.042, so the body rises by 0.028 to bring it
        // to FootHeight.
        Lift(ref p, -low);
        p.GunAngle = 0;
        // Puts the butt 0.06 behind the shoulder joint for any gun: the rifle's grip is 0.28 -
        // 0.06 = 0.22 in front and its stock reaches 0.28 back. It is computed from the shifted
        // shoulder, so it has to follow Lift.
        p.Grip = Add(p.Shoulder, new SKPoint(gun.Stock - 0.06f, -0.11f));
        Arms(ref p, gun);
        return p;
    }

    /// <summary>
    /// Legs are set from fixed coordinates already measured from the ground, so neither Legs nor
    /// Lift is used. Moving the hip here does not move the knees.
    /// </summary>
    public static Pose CrouchPose(GunShape gun, float bulk)
    {
        var p = Upper(new SKPoint(-0.08f, 0.56f), 4, bulk);
        // Front leg planted with the shin upright; back knee on the ground, foot behind.
        p.NearKnee = new SKPoint(0.33f, 0.6f);
        // Placed one shin length below the knee, so the near shin follows a change to Shin.
        p.NearAnkle = new SKPoint(0.3f, 0.6f - Shin);
        p.NearShinAngle = 4;
        p.FarKnee = new SKPoint(0.0f, 0.09f);
        p.FarAnkle = new SKPoint(-0.42f, 0.12f);
        // DrawLeg adds 90, so the back boot is aimed at 6 degrees from straight down, with the toe
        // pointing at the ground.
        p.FarShinAngle = -84;
        p.GunAngle = 0;
        p.Grip = Add(p.Shoulder, new SKPoint(gun.Stock - 0.06f, -0.11f));
        Arms(ref p, gun);
        return p;
    }

    // ---- drawing ----

    private static void DrawLeg(SKCanvas c, SoldierLook look, SKPoint hip, SKPoint knee, SKPoint ankle, float shinAngle, float tone)
    {
        // Tone scales the brightness; DrawBody passes 0.78 for the far leg to set it apart from
        // the near one.
        var pants = Mul(look.Pants, tone);
        var boot = Mul(SKColor.Parse("#33291F"), tone);
        // Only the hip end grows with bulk. The knee end stays at 0.075 to meet the shin's 0.074
        // without a step.
        using (var thigh = Limb(hip.X, hip.Y, knee.X, knee.Y, 0.095f * look.Bulk, 0.075f))
        {
            Part(c, thigh, pants, 0.3f, 0.1f);
        }
        using (var shin = Limb(knee.X, knee.Y, ankle.X, ankle.Y, 0.074f, 0.06f))
        {
            Part(c, shin, pants, 0.3f, 0.1f);
        }
        // Boot: along the ground direction, perpendicular to the shin.
        var a = (shinAngle + 90) * MathF.PI / 180;
        // Unit vector from heel to toe. A shin angle of 0 gives (1, 0), a level boot pointing
        // right; a shin trailing backwards tips the toe down.
        var fx = MathF.Sin(a);
        var fy = -MathF.Cos(a);
        using var bootPath = Limb(ankle.X - (fx * 0.04f), ankle.Y - (fy * 0.04f) - 0.015f, ankle.X + (fx * 0.15f), ankle.Y + (fy * 0.15f) - 0.03f, 0.062f, 0.045f);
        Part(c, bootPath, boot, 0.4f, 0.1f);
    }

    /// <summary>
    /// Serves both arms. The hand goes on last to cover the end of the sleeve, and as in the legs
    /// only the upper joint widens with bulk.
    /// </summary>
    private static void DrawArm(SKCanvas c, SoldierLook look, SKPoint shoulder, SKPoint elbow, SKPoint hand, float tone)
    {
        var sleeve = Mul(look.Shirt, tone);
        using (var upper = Limb(shoulder.X, shoulder.Y, elbow.X, elbow.Y, 0.078f * look.Bulk, 0.064f))
        {
            Part(c, upper, sleeve, 0.3f, 0.12f);
        }
        using (var fore = Limb(elbow.X, elbow.Y, hand.X, hand.Y, 0.064f, 0.052f))
        {
            Part(c, fore, sleeve, 0.3f, 0.12f);
        }
        // Dark gloves go to whoever carries the Smg and to type 6; the others have bare hands.
        var glove = look.Gun == GunKind.Smg || look.Type == 6 ? SKColor.Parse("#2A2D31") : Skin;
        using var h = Circle(hand.X, hand.Y, 0.058f);
        Flat(c, h, Mul(glove, tone));
    }

    /// <summary>
    /// Paints from back to front: far arm, far leg, torso, near leg, head. The near arm is left out
    /// on purpose, because it has to cover the gun, which is a separate sprite.
    /// </summary>
    public static void DrawBody(SKCanvas c, SoldierLook look, Pose p)
    {
        const float far = 0.78f;
        DrawArm(c, look, new SKPoint(p.Shoulder.X + 0.05f, p.Shoulder.Y), p.FarElbow, p.FarHand, far);
        DrawLeg(c, look, p.Hip, p.FarKnee, p.FarAnkle, p.FarShinAngle, far);
        DrawTorso(c, look, p);
        DrawLeg(c, look, p.Hip, p.NearKnee, p.NearAnkle, p.NearShinAngle, 1f);
        DrawHead(c, look, p);
    }

    /// <summary>
    /// Drawn on its own canvas so that it can be layered above the gun.
    /// </summary>
    public static void DrawNearArm(SKCanvas c, SoldierLook look, Pose p) => DrawArm(c, look, p.Shoulder, p.NearElbow, p.NearHand, 1f);

    /// <summary>
    /// Works in the torso's own axes, so clothing follows the lean. It reads only Hip and Shoulder,
    /// which lets DrawRagdoll call it with a partly adjusted pose.
    /// </summary>
    private static void DrawTorso(SKCanvas c, SoldierLook look, Pose p)
    {
        var up = new SKPoint(p.Shoulder.X - p.Hip.X, p.Shoulder.Y - p.Hip.Y);
        var len = MathF.Sqrt((up.X * up.X) + (up.Y * up.Y));
        // Hip and Shoulder must differ: a length of 0 would turn each point below into NaN.
        var ux = up.X / len;
        var uy = up.Y / len;
        var nx = uy;   // points forward (to the right) for an upright torso
        var ny = -ux;
        // Half-widths, since they are applied to both sides of the axis. Bulk 1.16 widens them to
        // about 0.174 at the hip and 0.22 at the shoulder.
        var wHip = 0.15f * look.Bulk;
        var wSh = 0.19f * look.Bulk;
        // Maps a distance up from the hip and a distance to the front into canvas coordinates.
        // At(len, 0) is the shoulder joint, and negative side values lie towards the back.
        SKPoint At(float along, float side) => new(p.Hip.X + (ux * along) + (nx * side), p.Hip.Y + (uy * along) + (ny * side));

        if (look.Pack)
        {
            // Two opposite corners follow the lean, but the rectangle between them stays upright.
            // It is painted before the torso, which covers the strip where they overlap.
            var pk0 = At(len * 0.35f, -wSh - 0.12f);
            var pk1 = At(len * 0.98f, -wSh + 0.02f);
            using var pack = RoundRect(pk0.X, pk0.Y, pk1.X + 0.04f, pk1.Y, 0.05f);
            Part(c, pack, Mul(look.Accent, 0.95f), 0.3f, 0.15f);
        }
        if (look.Headgear == Headgear.Hood)
        {
            // Sniper's ragged cape of leaves along the back.
            using var cape = new SKPathBuilder();
            var a = At(len + 0.05f, -0.02f);
            cape.MoveTo(a);
            for (var i = 0; i <= 6; i++)
            {
                // Odd steps stick out 0.07 further than even ones, which makes the ragged edge.
                // Seven points run from shoulder height down 0.6, slightly past the hip.
                var q = At(len - (i * 0.1f), -wSh - 0.05f - ((i % 2) * 0.07f));
                cape.LineTo(q);
            }
            cape.LineTo(At(0.05f, 0));
            cape.Close();
            Part(c, cape, look.Accent, 0.3f, 0.1f);
        }
        // Starts 0.04 below the hip joint so that no gap opens between the shirt and the legs.
        var b0 = At(-0.04f, -wHip);
        var b1 = At(-0.04f, wHip);
        var t1 = At(len, wSh);
        var t0 = At(len + 0.02f, -wSh);
        using var torso = new SKPathBuilder();
        torso.MoveTo(b0);
        torso.LineTo(b1);
        // The control points round the chest, shoulders and back; with straight lines the torso
        // would be a plain trapezoid.
        torso.QuadTo(At(len * 0.6f, wSh + 0.03f), t1);
        torso.QuadTo(At(len + 0.08f, 0), t0);
        torso.QuadTo(At(len * 0.5f, -wSh - 0.02f), b0);
        torso.Close();
        Part(c, torso, look.Shirt, 0.28f, 0.18f);

        if (look.Vest)
        {
            var v0 = At(0.12f, -wHip - 0.01f);
            var v1 = At(0.12f, wHip + 0.02f);
            var v2 = At(len - 0.04f, wSh + 0.01f);
            var v3 = At(len - 0.04f, -wSh + 0.02f);
            using var vest = Poly(v0.X, v0.Y, v1.X, v1.Y, v2.X, v2.Y, v3.X, v3.Y);
            // The commando has his own dark vest; for the others it is their shirt colour darkened
            // to 72%.
            var vc = look.Type == 4 ? SKColor.Parse("#2A2F35") : Mul(look.Shirt, 0.72f);
            Part(c, vest, vc, 0.25f, 0.15f);
            for (var i = 0; i < 2; i++)
            {
                // Two pouches, 0.18 and 0.30 up from the hip and towards the front. Only their
                // centres follow the lean.
                var q = At(0.18f + (i * 0.12f), wHip * 0.55f);
                using var pouch = RoundRect(q.X - 0.05f, q.Y - 0.04f, q.X + 0.05f, q.Y + 0.04f, 0.015f);
                Flat(c, pouch, Mul(vc, 1.2f), Outline * 0.6f);
            }
        }
        if (look.Gun == GunKind.MachineGun)
        {
            // Ammunition belt across the chest.
            var a0 = At(len - 0.02f, -wSh);
            var a1 = At(0.12f, wHip);
            using var belt = Capsule(a0.X, a0.Y, a1.X, a1.Y, 0.035f);
            Flat(c, belt, look.Accent, Outline * 0.7f);
            // Marks sit at 1/6 to 5/6 of the belt, skipping both ends so that none lands on the
            // torso's edge.
            for (var i = 1; i < 6; i++)
            {
                var q = Pose.Lerp(a0, a1, i / 6f);
                Line(c, q.X - 0.02f, q.Y - 0.03f, q.X + 0.02f, q.Y + 0.03f, OutlineOf(look.Accent));
            }
        }
        // Belt at the waist.
        var w0 = At(0.05f, -wHip - 0.005f);
        var w1 = At(0.05f, wHip + 0.005f);
        var w2 = At(0.12f, wHip + 0.01f);
        var w3 = At(0.12f, -wHip - 0.01f);
        using var waist = Poly(w0.X, w0.Y, w1.X, w1.Y, w2.X, w2.Y, w3.X, w3.Y);
        Flat(c, waist, SKColor.Parse("#3B3224"), Outline * 0.6f);
    }

    /// <summary>
    /// Features are offsets from the head centre, so the head moves with the pose but does not
    /// tilt. Only Head and Shoulder are read. Painting order matters: neck, face, eye opening, eye,
    /// then the hat over them.
    /// </summary>
    private static void DrawHead(SKCanvas c, SoldierLook look, Pose p)
    {
        var h = p.Head;
        var skin = look.Headgear == Headgear.Beret ? SKColor.Parse("#2C3036") : Skin; // commando's balaclava
        using (var neck = Capsule(p.Shoulder.X + 0.02f, p.Shoulder.Y, h.X, h.Y - 0.05f, 0.05f))
        {
            Flat(c, neck, Mul(skin, 0.85f));
        }
        using (var head = Ellipse(h.X, h.Y, 0.13f, 0.15f))
        {
            Part(c, head, skin, 0.25f, 0f);
        }
        // Nose and eye: facing right.
        using (var nose = Poly(h.X + 0.12f, h.Y + 0.02f, h.X + 0.17f, h.Y - 0.03f, h.X + 0.12f, h.Y - 0.05f))
        {
            Flat(c, nose, skin, Outline * 0.6f);
        }
        // The face was painted in mask colour, so a strip of skin is added here before the eye,
        // which would otherwise be covered.
        if (look.Headgear == Headgear.Beret)
        {
            using var eyes = RoundRect(h.X + 0.02f, h.Y - 0.02f, h.X + 0.14f, h.Y + 0.04f, 0.02f);
            Flat(c, eyes, Skin, Outline * 0.5f);
        }
        using (var eye = Circle(h.X + 0.08f, h.Y + 0.01f, 0.018f))
        {
            Flat(c, eye, Black, 0);
        }
        var hat = look.Hat;
        switch (look.Headgear)
        {
            case Headgear.Helmet:
            case Headgear.HeavyHelmet:
            {
                var heavy = look.Headgear == Headgear.HeavyHelmet;
                var r = heavy ? 0.19f : 0.17f;
                using var dome = new SKPathBuilder();
                // With y up, a negative sweep from 180 degrees goes from the left over the top to
                // the right. A positive one would draw the dome under the chin.
                dome.AddArc(new SKRect(h.X - r, h.Y - r + 0.05f, h.X + r, h.Y + r + 0.05f), 180, -180);
                // The rim reaches 0.03 past the dome in front and 0.02 behind, which gives a
                // slight brim.
                dome.LineTo(h.X + r + 0.03f, h.Y + 0.02f);
                dome.LineTo(h.X - r - 0.02f, h.Y + 0.02f);
                dome.Close();
                Part(c, dome, hat, 0.25f, 0.3f);
                if (heavy)
                {
                    // Goggles or visor band.
                    using var band = RoundRect(h.X - 0.05f, h.Y + 0.07f, h.X + 0.16f, h.Y + 0.13f, 0.02f);
                    // Types 5 and 6 wear this helmet: type 6 gets glass, type 5 a darker band of
                    // the helmet's colour.
                    Flat(c, band, look.Type == 6 ? Glass : Mul(hat, 0.7f), Outline * 0.6f);
                }
                else
                {
                    // Strap.
                    Line(c, h.X - 0.02f, h.Y + 0.03f, h.X + 0.02f, h.Y - 0.12f, SKColor.Parse("#3B3224"), 0.02f);
                }
                break;
            }
            case Headgear.Cap:
            {
                using var cap = new SKPathBuilder();
                cap.MoveTo(h.X - 0.14f, h.Y + 0.03f);
                cap.LineTo(h.X - 0.12f, h.Y + 0.18f);
                cap.LineTo(h.X + 0.1f, h.Y + 0.17f);
                cap.LineTo(h.X + 0.13f, h.Y + 0.06f);
                // These two points form the peak, 0.24 in front of the head centre.
                cap.LineTo(h.X + 0.24f, h.Y + 0.04f);
                cap.LineTo(h.X + 0.22f, h.Y + 0.02f);
                cap.Close();
                Part(c, cap, hat, 0.3f, 0.25f);
                break;
            }
            case Headgear.Boonie:
            {
                using var crown = RoundRect(h.X - 0.12f, h.Y + 0.03f, h.X + 0.12f, h.Y + 0.19f, 0.05f);
                Part(c, crown, hat, 0.3f, 0.25f);
                // Painted after the crown to hide its lower edge.
                using var brim = Ellipse(h.X + 0.01f, h.Y + 0.04f, 0.23f, 0.04f);
                Part(c, brim, Mul(hat, 0.9f), 0.3f, 0f);
                break;
            }
            case Headgear.Beret:
            {
                using var beret = new SKPathBuilder();
                // The oval reaches 0.17 back but only 0.1 forwards, so the beret slouches behind
                // the head.
                beret.AddOval(new SKRect(h.X - 0.17f, h.Y + 0.05f, h.X + 0.1f, h.Y + 0.19f));
                Part(c, beret, hat, 0.3f, 0.3f);
                break;
            }
            case Headgear.Hood:
            {
                using var hood = new SKPathBuilder();
                hood.MoveTo(h.X + 0.1f, h.Y + 0.12f);
                hood.QuadTo(h.X - 0.05f, h.Y + 0.28f, h.X - 0.2f, h.Y + 0.1f);
                // From here the outline zigzags down behind the neck for a torn hem, then returns
                // in front of it so that the face stays open.
                hood.LineTo(h.X - 0.26f, h.Y - 0.02f);
                hood.LineTo(h.X - 0.18f, h.Y - 0.06f);
                hood.LineTo(h.X - 0.22f, h.Y - 0.16f);
                hood.LineTo(h.X - 0.06f, h.Y - 0.1f);
                hood.LineTo(h.X - 0.04f, h.Y + 0.06f);
                hood.Close();
                Part(c, hood, hat, 0.3f, 0.2f);
                // Leaf tufts.
                for (var i = 0; i < 3; i++)
                {
                    // Three tufts 0.08 apart; the middle one has one base corner raised by 0.05 so
                    // that the row looks uneven.
                    using var tuft = Poly(h.X - 0.16f + (i * 0.08f), h.Y + 0.15f + (i == 1 ? 0.05f : 0), h.X - 0.1f + (i * 0.08f), h.Y + 0.26f, h.X - 0.05f + (i * 0.08f), h.Y + 0.16f);
                    Flat(c, tuft, look.Accent, Outline * 0.6f);
                }
                break;
            }
        }
    }

    // ---- ragdolls ----

    private static void DrawRagdoll(ArtWriter w, string name, SoldierLook look)
    {
        var dir = $"Sprites/Soldiers/{name}";
        var t = w.Manifest.Add(name, "Ragdolls", $"Prefabs/Other/{name}");
        // Root at chest height: the ragdoll is created 1.1 units above the soldier's feet.
        var pose = StandPose(GunShape.For(look.Gun), look.Bulk);
        // Positions are relative to the root. Hip to shoulder is 0.34 + 0.18 = 0.52, and the head
        // offset is (0.03, 0.24): the same proportions as Upper, but upright.
        var hip = new SKPoint(0, -0.18f);
        var shoulder = new SKPoint(0, 0.34f);
        var head = new SKPoint(0.03f, 0.58f);
        // The lowest value, -1.1, follows from the root being 1.1 above the feet.
        t.Bounds = [-0.25f, -1.1f, 0.25f, 0.78f];

        // Each piece is drawn around its own origin: the upper joint for limbs, the hip for the
        // torso, the centre for the head. Part positions below can therefore be the joint
        // positions themselves.
        SavedSprite One(string file, Action<SKCanvas> draw, float l, float b, float r, float tp)
        {
            using var c = new SpriteCanvas(l, b, r, tp);
            draw(c.Canvas);
            return w.Save($"{dir}/{file}.png", c);
        }

        var torso = One("torso", c =>
        {
            // Pose is a struct, so this is a copy and the captured pose stays unchanged for the
            // head.
            var p = pose;
            p.Hip = new SKPoint(0, 0);
            p.Shoulder = new SKPoint(0, shoulder.Y - hip.Y);
            DrawTorso(c, look, p);
        }, -0.5f, -0.2f, 0.5f, 0.8f);
        var headSprite = One("head", c =>
        {
            var p = pose;
            p.Head = new SKPoint(0, 0);
            // The shoulder as seen from the head, the reverse of the (0.03, 0.24) offset, so the
            // neck reaches down to the torso piece.
            p.Shoulder = new SKPoint(-0.03f, -0.24f);
            DrawHead(c, look, p);
        }, -0.4f, -0.35f, 0.4f, 0.4f);
        var upperArm = One("upperarm", c =>
        {
            // Limbs are drawn hanging straight down, with the same widths as the soldier's, so the
            // ragdoll matches the figure it replaces.
            using var a = Limb(0, 0, 0, -UpperArm, 0.078f * look.Bulk, 0.064f);
            Part(c, a, look.Shirt, 0.3f, 0.12f);
        }, -0.15f, -0.5f, 0.15f, 0.15f);
        var foreArm = One("forearm", c =>
        {
            using var a = Limb(0, 0, 0, -Forearm, 0.064f, 0.052f);
            Part(c, a, look.Shirt, 0.3f, 0.12f);
            using var h = Circle(0, -Forearm, 0.058f);
            Flat(c, h, look.Type == 4 ? SKColor.Parse("#2A2D31") : Skin);
        }, -0.15f, -0.5f, 0.15f, 0.15f);
        var thigh = One("thigh", c =>
        {
            using var a = Limb(0, 0, 0, -Thigh, 0.095f * look.Bulk, 0.075f);
            Part(c, a, look.Pants, 0.3f, 0.1f);
        }, -0.15f, -0.6f, 0.15f, 0.15f);
        var shin = One("shin", c =>
        {
            using var a = Limb(0, 0, 0, -Shin, 0.074f, 0.06f);
            Part(c, a, look.Pants, 0.3f, 0.1f);
            // Equals DrawLeg's boot for a shin angle of 0. The toe reaches past 0.15, which is why
            // this canvas extends further to the right than those of the other limbs.
            using var boot = Limb(-0.04f, -Shin - 0.015f, 0.15f, -Shin - 0.03f, 0.062f, 0.045f);
            Part(c, boot, SKColor.Parse("#33291F"), 0.4f, 0.1f);
        }, -0.15f, -0.65f, 0.3f, 0.15f);

        var sh = shoulder;
        // The elbow comes out at 0.34 - 0.33 = 0.01 and the knee at -0.18 - 0.45 = -0.63. Parts
        // and joint anchors share these values and must stay together.
        var elbowY = sh.Y - UpperArm;
        var kneeY = hip.Y - Thigh;
        // Far limbs reuse the near sprites, without the darker tone; a small shift to the right
        // and a layer behind the torso set them apart.
        t.Part("UpperArmFar", upperArm, sh.X + 0.04f, sh.Y, -2);
        t.Part("ForearmFar", foreArm, sh.X + 0.04f, elbowY, -3);
        t.Part("ThighFar", thigh, hip.X + 0.03f, hip.Y, -2);
        t.Part("ShinFar", shin, hip.X + 0.03f, kneeY, -3);
        t.Part("Torso", torso, hip.X, hip.Y, 0);
        t.Part("Head", headSprite, head.X, head.Y, 1);
        t.Part("Thigh", thigh, hip.X, hip.Y, 1);
        t.Part("Shin", shin, hip.X, kneeY, 1);
        t.Part("UpperArm", upperArm, sh.X, sh.Y, 2);
        t.Part("Forearm", foreArm, sh.X, elbowY, 3);
        // Anchors use the same root coordinates as the parts, and A and B must repeat the part
        // names above. The head turns at 0.42, in the neck between shoulder and head centre. Elbow
        // and knee limits start at 0, so these joints fold one way only.
        t.Joints =
        [
            new JointArt { A = "Torso", B = "Head", Anchor = [0.01f, 0.42f], Limits = [-40, 40] },
            new JointArt { A = "Torso", B = "UpperArm", Anchor = [sh.X, sh.Y], Limits = [-150, 150] },
            new JointArt { A = "UpperArm", B = "Forearm", Anchor = [sh.X, elbowY], Limits = [0, 140] },
            new JointArt { A = "Torso", B = "UpperArmFar", Anchor = [sh.X + 0.04f, sh.Y], Limits = [-150, 150] },
            new JointArt { A = "UpperArmFar", B = "ForearmFar", Anchor = [sh.X + 0.04f, elbowY], Limits = [0, 140] },
            new JointArt { A = "Torso", B = "Thigh", Anchor = [hip.X, hip.Y], Limits = [-100, 30] },
            new JointArt { A = "Thigh", B = "Shin", Anchor = [hip.X, kneeY], Limits = [0, 130] },
            new JointArt { A = "Torso", B = "ThighFar", Anchor = [hip.X + 0.03f, hip.Y], Limits = [-100, 30] },
            new JointArt { A = "ThighFar", B = "ShinFar", Anchor = [hip.X + 0.03f, kneeY], Limits = [0, 130] },
        ];
    }
}

/// <summary>A soldier's gun, drawn with the firing grip at the origin, pointing along +x.</summary>
public sealed class GunShape
{
    /// <summary>
    /// Chooses the branch in Draw. The private setters leave For as the way to obtain a gun with
    /// matching measurements.
    /// </summary>
    public GunKind Kind { get; private init; }

    /// <summary>Where the supporting hand holds it, from the grip.</summary>
    public SKPoint Foregrip { get; private init; }

    /// <summary>
    /// The front end of each drawn gun uses Muzzle.X, so art and manifest point move together when
    /// it changes.
    /// </summary>
    public SKPoint Muzzle { get; private init; }

    /// <summary>How far the stock reaches behind the grip (to the shoulder).</summary>
    public float Stock { get; private init; }

    /// <summary>
    /// Measurements are from the grip. The last arm serves HeavySniper, but also a kind that has no
    /// arm of its own: such a gun would get these numbers while Draw paints nothing.
    /// </summary>
    public static GunShape For(GunKind k) => k switch
    {
        GunKind.Rifle => new GunShape { Kind = k, Foregrip = new SKPoint(0.34f, 0.02f), Muzzle = new SKPoint(0.72f, 0.06f), Stock = 0.28f },
        GunKind.Carbine => new GunShape { Kind = k, Foregrip = new SKPoint(0.3f, 0.02f), Muzzle = new SKPoint(0.6f, 0.06f), Stock = 0.24f },
        GunKind.Sniper => new GunShape { Kind = k, Foregrip = new SKPoint(0.38f, 0.02f), Muzzle = new SKPoint(1.02f, 0.06f), Stock = 0.32f },
        GunKind.Smg => new GunShape { Kind = k, Foregrip = new SKPoint(0.24f, -0.02f), Muzzle = new SKPoint(0.56f, 0.05f), Stock = 0.18f },
        GunKind.MachineGun => new GunShape { Kind = k, Foregrip = new SKPoint(0.36f, 0.0f), Muzzle = new SKPoint(0.98f, 0.07f), Stock = 0.3f },
        _ => new GunShape { Kind = k, Foregrip = new SKPoint(0.4f, 0.0f), Muzzle = new SKPoint(1.28f, 0.08f), Stock = 0.36f },
    };

    /// <summary>
    /// Later pieces cover earlier ones, so the order within a branch is part of the look. The look
    /// only affects the furniture colour; the shape depends on Kind.
    /// </summary>
    public void Draw(SKCanvas c, SoldierLook look)
    {
        var metal = Gunmetal;
        // Read by the rifle, carbine and machine gun branches; the other guns set their own
        // colours.
        var furniture = look.Type == 2 || look.Type == 7 ? Wood : SKColor.Parse("#3A3F45");
        switch (Kind)
        {
            case GunKind.Rifle:
            case GunKind.Carbine:
            {
                // The carbine is the rifle shortened to 86% in most lengths, with heights kept.
                // Its stock then ends at -0.28 * 0.86, about -0.24, which agrees with its Stock
                // value.
                var s = Kind == GunKind.Rifle ? 1f : 0.86f;
                using var stock = Poly(-0.28f * s, -0.02f, -0.28f * s, 0.09f, -0.02f, 0.1f, 0.02f, 0.02f, -0.04f, -0.06f);
                Part(c, stock, furniture, 0.3f, 0.2f);
                using var body = RoundRect(-0.04f, 0.02f, 0.44f * s, 0.12f, 0.02f);
                Part(c, body, metal, 0.3f, 0.2f);
                using var mag = Poly(0.1f * s, 0.03f, 0.2f * s, 0.03f, 0.2f * s, -0.1f, 0.14f * s, -0.16f);
                Part(c, mag, Mul(metal, 1.2f), 0.3f, 0.2f);
                using var hand = RoundRect(0.26f * s, 0.0f, 0.48f * s, 0.1f, 0.03f);
                Part(c, hand, furniture, 0.3f, 0.2f);
                // The end is not scaled by s, because Muzzle.X already holds the length for the
                // kind.
                using var barrel = RoundRect(0.44f * s, 0.045f, Muzzle.X, 0.08f, 0.01f);
                Part(c, barrel, metal, 0, 0);
                using var sight = Rect(0.02f, 0.12f, 0.1f, 0.16f);
                Flat(c, sight, metal);
                using var grip = Poly(0.0f, 0.03f, 0.06f, 0.03f, 0.02f, -0.08f, -0.04f, -0.08f);
                Part(c, grip, furniture, 0.3f, 0.2f);
                break;
            }
            case GunKind.Sniper:
            {
                // The green is fixed and equals the type 3 hat colour, so a change in the look
                // table does not carry over to the gun.
                using var stock = Poly(-0.32f, -0.04f, -0.32f, 0.09f, -0.02f, 0.1f, 0.04f, 0.03f, -0.06f, -0.07f, -0.2f, -0.04f);
                Part(c, stock, SKColor.Parse("#52663A"), 0.3f, 0.2f);
                using var body = RoundRect(-0.04f, 0.02f, 0.52f, 0.1f, 0.02f);
                Part(c, body, SKColor.Parse("#52663A"), 0.3f, 0.2f);
                using var barrel = RoundRect(0.5f, 0.04f, Muzzle.X, 0.075f, 0.01f);
                Part(c, barrel, metal, 0, 0);
                using var scope = RoundRect(0.0f, 0.13f, 0.34f, 0.2f, 0.03f);
                Part(c, scope, Black, 0.3f, 0.2f);
                using var lens = Rect(0.33f, 0.135f, 0.36f, 0.195f);
                Flat(c, lens, Glass, Outline * 0.5f);
                // The two mounts bridge the gap between the body's top at 0.1 and the scope's
                // underside at 0.13.
                Line(c, 0.12f, 0.1f, 0.12f, 0.13f, metal, 0.03f);
                Line(c, 0.24f, 0.1f, 0.24f, 0.13f, metal, 0.03f);
                using var grip = Poly(0.0f, 0.03f, 0.06f, 0.03f, 0.02f, -0.08f, -0.04f, -0.08f);
                Part(c, grip, SKColor.Parse("#52663A"), 0.3f, 0.2f);
                break;
            }
            case GunKind.Smg:
            {
                using var stock = Poly(-0.18f, 0.0f, -0.18f, 0.08f, -0.02f, 0.09f, -0.02f, 0.04f);
                Part(c, stock, metal, 0, 0);
                using var body = RoundRect(-0.04f, 0.01f, 0.32f, 0.11f, 0.03f);
                Part(c, body, SKColor.Parse("#2A2D31"), 0.3f, 0.25f);
                using var mag = Rect(0.12f, 0.02f, 0.19f, -0.16f);
                Part(c, mag, metal, 0.3f, 0.2f);
                using var can = RoundRect(0.3f, 0.025f, Muzzle.X, 0.085f, 0.025f);
                Part(c, can, Black, 0.3f, 0.25f);
                using var grip = Poly(0.0f, 0.03f, 0.06f, 0.03f, 0.02f, -0.08f, -0.04f, -0.08f);
                Part(c, grip, Black, 0.3f, 0.2f);
                // The front grip surrounds the Foregrip point (0.24, -0.02), so the far hand lands
                // on it.
                using var fore = Poly(0.22f, 0.02f, 0.27f, 0.02f, 0.26f, -0.07f, 0.22f, -0.07f);
                Part(c, fore, Black, 0.3f, 0.2f);
                break;
            }
            case GunKind.MachineGun:
            {
                using var stock = Poly(-0.3f, -0.03f, -0.3f, 0.1f, -0.02f, 0.11f, 0.02f, 0.02f, -0.06f, -0.05f);
                Part(c, stock, furniture, 0.3f, 0.2f);
                using var body = RoundRect(-0.04f, 0.01f, 0.5f, 0.15f, 0.02f);
                Part(c, body, metal, 0.3f, 0.2f);
                using var box = RoundRect(0.08f, 0.01f, 0.28f, -0.16f, 0.02f);
                Part(c, box, OliveDrab, 0.3f, 0.25f);
                using var jacket = RoundRect(0.48f, 0.04f, 0.8f, 0.11f, 0.02f);
                Part(c, jacket, Mul(metal, 1.25f), 0.3f, 0.2f);
                // Holes at 0.53, 0.60, 0.67 and 0.74 stay inside the jacket, which runs from 0.48
                // to 0.8.
                for (var i = 0; i < 4; i++)
                {
                    using var hole = Circle(0.53f + (i * 0.07f), 0.075f, 0.012f);
                    Flat(c, hole, Black, 0);
                }
                using var barrel = RoundRect(0.78f, 0.055f, Muzzle.X, 0.09f, 0.01f);
                Part(c, barrel, metal, 0, 0);
                // The last four points run back along the inside, leaving an opening under the
                // carrying handle.
                using var handle = Poly(0.2f, 0.15f, 0.24f, 0.21f, 0.36f, 0.21f, 0.4f, 0.15f, 0.36f, 0.15f, 0.34f, 0.18f, 0.26f, 0.18f, 0.24f, 0.15f);
                Flat(c, handle, metal);
                // Folded bipod.
                Line(c, 0.72f, 0.05f, 0.6f, -0.06f, metal, 0.025f);
                Line(c, 0.74f, 0.05f, 0.66f, -0.08f, metal, 0.025f);
                using var grip = Poly(0.0f, 0.03f, 0.06f, 0.03f, 0.02f, -0.08f, -0.04f, -0.08f);
                Part(c, grip, furniture, 0.3f, 0.2f);
                break;
            }
            case GunKind.HeavySniper:
            {
                using var stock = Poly(-0.36f, -0.06f, -0.36f, 0.11f, -0.02f, 0.12f, 0.04f, 0.03f, -0.06f, -0.08f, -0.24f, -0.06f);
                Part(c, stock, DarkSteel, 0.3f, 0.2f);
                using var body = RoundRect(-0.04f, 0.01f, 0.6f, 0.13f, 0.02f);
                Part(c, body, DarkSteel, 0.3f, 0.2f);
                using var mag = Rect(0.14f, 0.02f, 0.26f, -0.14f);
                Part(c, mag, metal, 0.3f, 0.2f);
                // Ends at a fixed 1.16, since here the brake is the piece that reaches the muzzle;
                // it starts at 1.14 to cover the joint.
                using var barrel = RoundRect(0.58f, 0.045f, 1.16f, 0.1f, 0.01f);
                Part(c, barrel, metal, 0.3f, 0.2f);
                using var brake = RoundRect(1.14f, 0.025f, Muzzle.X, 0.12f, 0.015f);
                Part(c, brake, Black, 0.3f, 0.2f);
                Line(c, 1.2f, 0.03f, 1.2f, 0.115f, Gunmetal, 0.02f);
                // Sits higher than the sniper's scope because this body is taller; the mounts
                // below fill the gap from 0.13 to 0.16.
                using var scope = RoundRect(-0.02f, 0.16f, 0.42f, 0.25f, 0.04f);
                Part(c, scope, Black, 0.3f, 0.2f);
                using var lens = Rect(0.41f, 0.165f, 0.45f, 0.245f);
                Flat(c, lens, Glass, Outline * 0.5f);
                Line(c, 0.1f, 0.13f, 0.1f, 0.16f, metal, 0.035f);
                Line(c, 0.3f, 0.13f, 0.3f, 0.16f, metal, 0.035f);
                // Bipod legs.
                Line(c, 0.9f, 0.05f, 0.76f, -0.1f, metal, 0.03f);
                Line(c, 0.92f, 0.05f, 0.84f, -0.12f, metal, 0.03f);
                using var grip = Poly(0.0f, 0.03f, 0.06f, 0.03f, 0.02f, -0.09f, -0.05f, -0.09f);
                Part(c, grip, Black, 0.3f, 0.2f);
                break;
            }
        }
    }
}
