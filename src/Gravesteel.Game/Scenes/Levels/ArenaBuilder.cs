/*
 * Sets the scene's light, then places everything in concentric circles around the origin under one
 * "Graveyard" object and returns the spawn points' transforms. From the centre outwards come spawn
 * points at 9.5, lanterns at 10.5, fences at 12.2 and the scattered ring from 13 to 19. Only the
 * scattered ring draws from the seeded random numbers; the other circles are the same for each
 * seed.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// The graveyard the fight takes place in: moonlight, ground, a ring of graves, fences, dead trees and
/// lanterns around an open arena, and the spawn points at its edge. Each level lays its props out from its
/// own seed, so the levels look related but not the same.
/// </summary>
public static class ArenaBuilder
{
    public const float ArenaHalfSize = 11f;
    public const int SpawnPointCount = 6;
    private const float SpawnRadius = 9.5f;

    public static Transform[] Build(GameEngine engine, int seed)
    {
        engine.Render.LightDirection = new Vector3(-0.35f, -1f, 0.55f);
        engine.Render.LightColour = Palette.Moon;
        engine.Render.AmbientColour = Palette.Ambient;

        // The same seed repeats the same layout. Each of the 28 props takes five draws in order:
        // angle, distance, facing, kind and size. Adding, removing or reordering a draw changes
        // the look of the existing levels.
        var random = new Random(seed);
        var root = engine.CreateObject("Graveyard");
        Prop(engine, root, "Ground", ModelKinds.Ground, Vector3.Zero, 0f, new Vector3(64f, 0f, 64f), Colour.White, Colour.White);

        // A ring of graves and trees outside the fighting ground.
        for (var i = 0; i < 28; i++)
        {
            // Props are about 0.224 radians apart and the jitter stays below 0.12, so neighbours
            // never swap places or share an angle.
            var angle = (i / 28f * MathF.Tau) + (float)(random.NextDouble() * 0.12);
            var distance = 13f + (float)(random.NextDouble() * 6f);
            var at = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            // A yaw of a quarter turn minus the angle points a prop's forward away from the
            // centre; the random part then swings it by up to 0.3 radians either way.
            var facing = -angle + MathF.PI / 2f + (float)((random.NextDouble() - 0.5) * 0.6);
            var pick = random.Next(10);
            // Picks run from 0 to 9: four in ten give a tombstone, and two in ten each a cross, a
            // dead tree or a rock.
            var (kind, size, primary, secondary) = pick switch
            {
                < 4 => (ModelKinds.Tombstone, Scaled(ModelKinds.Tombstone, 0.9f + ((float)random.NextDouble() * 0.4f)), Colour.FromHex("#6E7380"), Colour.FromHex("#4F5560")),
                < 6 => (ModelKinds.Cross, Scaled(ModelKinds.Cross, 1f + ((float)random.NextDouble() * 0.3f)), Colour.FromHex("#7C7F88"), Colour.FromHex("#555A63")),
                < 8 => (ModelKinds.DeadTree, Scaled(ModelKinds.DeadTree, 1f + ((float)random.NextDouble() * 0.6f)), Colour.FromHex("#3B2E25"), Colour.FromHex("#2A211B")),
                _ => (ModelKinds.Rock, Scaled(ModelKinds.Rock, 0.8f + ((float)random.NextDouble() * 0.9f)), Colour.FromHex("#545A62"), Colour.FromHex("#3D424A")),
            };
            Prop(engine, root, kind, kind, at, facing, size, primary, secondary);
        }

        // Broken fence sections and lanterns frame the arena.
        for (var i = 0; i < 10; i++)
        {
            var angle = (i / 10f * MathF.Tau) + 0.2f;
            var at = new Vector3(MathF.Cos(angle) * 12.2f, 0f, MathF.Sin(angle) * 12.2f);
            Prop(engine, root, "Fence", ModelKinds.Fence, at, -angle + (MathF.PI / 2f), ModelKinds.NaturalSize(ModelKinds.Fence), Colour.FromHex("#4A4F57"), Colour.FromHex("#2F3339"));
        }

        for (var i = 0; i < 4; i++)
        {
            var angle = (i / 4f * MathF.Tau) + (MathF.PI / 4f);
            var at = new Vector3(MathF.Cos(angle) * 10.5f, 0f, MathF.Sin(angle) * 10.5f);
            Prop(engine, root, "Lantern", ModelKinds.Lantern, at, 0f, ModelKinds.NaturalSize(ModelKinds.Lantern), Colour.FromHex("#2B2B30"), Colour.FromHex("#FFB347"));
        }

        var points = new Transform[SpawnPointCount];
        for (var i = 0; i < points.Length; i++)
        {
            // The cast keeps the division fractional; in whole numbers it would be 0 for each i
            // and stack all six points. Point 0 lands near x 9.08, z 2.81.
            var angle = (i / (float)SpawnPointCount * MathF.Tau) + 0.3f;
            var point = engine.CreateObject($"Spawn Point {i + 1}", root);
            point.Transform.Position = new Vector3(MathF.Cos(angle) * SpawnRadius, 0f, MathF.Sin(angle) * SpawnRadius);
            points[i] = point.Transform;
        }

        return points;
    }

    /// <summary>
    /// One factor on all three axes keeps the model's proportions.
    /// </summary>
    private static Vector3 Scaled(string kind, float factor) => ModelKinds.NaturalSize(kind) * factor;

    private static void Prop(GameEngine engine, SceneObject parent, string name, string kind, Vector3 at, float yaw, Vector3 size, Colour primary, Colour secondary)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.YawRotation(yaw);
        o.AddComponent(new ModelVisual { Kind = kind, Primary = primary, Secondary = secondary, Size = size });
    }
}
