/*
 * Tests a loaded design against geometric and numeric rules and appends a problem for each one
 * broken, without stopping at the first. Check goes through the form and its holes, then the
 * field, then what stands on it, reducing positions to x and z and shapes to centred rectangles
 * for Inside and Overlaps. CheckColors is a separate pass because it needs the colour count of a
 * level that uses the design. ContentCheck builds a design's real templates only if Check added
 * nothing.
 */
using System.Numerics;

namespace KORVEN.Content.Levels;

/// <summary>
/// What a design must hold beyond its file's form: a form with holes inside it and apart from each
/// other, counts that can be reached, factory paths long enough for both parts, and everything on
/// the field inside the field's bounds, the field inside the island, and nothing on the field over
/// the form. Colours are checked against a level's colour list by <see cref="CheckColors"/>.
/// </summary>
public static class LevelDesignCheck
{
    /// <summary>
    /// Slack for float rounding: shapes that just touch a bound or each other pass.
    /// </summary>
    private const float Margin = 1e-3f;

    /// <summary>
    /// Only appends to the list, which may already hold problems from other designs; the caller
    /// compares its count before and after.
    /// </summary>
    public static void Check(string file, LevelDesign d, List<ContentProblem> problems)
    {
        void Problem(string field, string message) => problems.Add(new ContentProblem(file, field, message));

        var form = d.Form;
        // Written as a negated "above 0" so that NaN is reported too; "at or below 0" would let it
        // through.
        if (!(form.Size.X > 0f && form.Size.Y > 0f)) Problem("Form.Size", $"is {form.Size}; both sides must be above 0.");
        if (form.CornerRadius < 0f) Problem("Form.CornerRadius", $"is {form.CornerRadius}; it must be 0 or more.");
        if (form.PlaneColumns < 1) Problem("Form.PlaneColumns", $"is {form.PlaneColumns}; at least 1.");
        if (form.PlaneRows < 1) Problem("Form.PlaneRows", $"is {form.PlaneRows}; at least 1.");
        if (form.Holes.Count == 0) Problem("Form.Holes", "is empty; a form without holes never ends its level.");
        var outline = FormOutline.Points(form.Shape, form.Size, form.CornerRadius);
        for (var i = 0; i < form.Holes.Count; i++)
        {
            var h = form.Holes[i];
            var at = $"Form.Holes[{i}]";
            if (!(h.Size > 0f)) Problem($"{at}.Size", $"is {h.Size}; it must be above 0.");
            if (h.BallsNeeded < 1) Problem($"{at}.BallsNeeded", $"is {h.BallsNeeded}; a hole needs at least 1 ball.");
            if (h.BallsNeededForBomb < 1) Problem($"{at}.BallsNeededForBomb", $"is {h.BallsNeededForBomb}; it must be at least 1.");
            if (h.BallsInBomb < 0) Problem($"{at}.BallsInBomb", $"is {h.BallsInBomb}; it must be 0 or more.");
            if (h.MoneyReward < 0) Problem($"{at}.MoneyReward", $"is {h.MoneyReward}; it must be 0 or more.");
            // The outlines are convex, so a square rim lies inside once its four corners do. A
            // round rim is tested at its sample points.
            if (!Rim(h).All(p => FormOutline.Contains(outline, p)))
                Problem($"{at}.Position", $"puts the hole (size {h.Size}, rim included) partly outside the {form.Shape} form of size {form.Size}.");
            // Compares with earlier holes only, so a pair is reported once, under the later hole.
            for (var k = 0; k < i; k++)
            {
                var o = form.Holes[k];
                // Half of each opening plus one rim per hole. Two 1.8 holes must be 1.8 plus two
                // rim widths apart on x or on z; one axis is enough. Round holes count as their
                // enclosing squares here.
                var reach = (h.Size + o.Size) / 2f + 2f * FormBuilder.RimWidth;
                var gap = Vector2.Abs(h.Position - o.Position);
                if (gap.X < reach - Margin && gap.Y < reach - Margin) Problem($"{at}.Position", $"overlaps hole {k}, rims included.");
            }
        }

        var island = new Vector2(MainSceneBuilder.IslandWidth, MainSceneBuilder.IslandLength);
        var field = d.Field;
        if (!(field.Size.X > 0f && field.Size.Y > 0f)) Problem("Field.Size", $"is {field.Size}; both sides must be above 0.");
        else if (!Inside(field.Center, field.Size, Vector2.Zero, island))
            Problem("Field", $"(centre {field.Center}, size {field.Size}) reaches beyond the island ({island.X} x {island.Y}).");

        // Checks a footprint against the field and, unless mayCoverForm is set, against the form.
        // The tests are independent, so one item can earn both problems. The form counts as its
        // full rectangle, even when oval or rounded.
        void OnField(string at, Vector3 center, Vector2 size, bool mayCoverForm = false)
        {
            var c = new Vector2(center.X, center.Z);
            if (!Inside(c, size, field.Center, field.Size))
                Problem(at, $"(centre {c}, size {size}) is not inside the field (centre {field.Center}, size {field.Size}).");
            var formCenter = new Vector2(LevelTemplates.FormPosition.X, LevelTemplates.FormPosition.Z);
            if (!mayCoverForm && Overlaps(c, size, formCenter, form.Size))
                Problem(at, $"(centre {c}, size {size}) lies over the form.");
        }

        if (d.SpawnZones.Count == 0) Problem("SpawnZones", "is empty; no ball would ever land.");
        for (var i = 0; i < d.SpawnZones.Count; i++)
        {
            var z = d.SpawnZones[i];
            // Size comes first: a zone without area is reported for that alone, and its placement
            // is not tested.
            if (!(z.Size.X > 0f && z.Size.Z > 0f)) Problem($"SpawnZones[{i}].Size", $"is {z.Size}; a zone needs an area.");
            else OnField($"SpawnZones[{i}]", z.Center, new Vector2(z.Size.X, z.Size.Z));
        }
        for (var i = 0; i < d.ColorVolumes.Count; i++)
        {
            var v = d.ColorVolumes[i];
            if (!(v.Size > 0f)) Problem($"ColorVolumes[{i}].Size", $"is {v.Size}; it must be above 0.");
            else OnField($"ColorVolumes[{i}]", v.Position, new Vector2(v.Size));
        }
        for (var i = 0; i < d.PushVolumes.Count; i++)
        {
            var v = d.PushVolumes[i];
            // Same threshold below which FieldVolumes.BuildPushVolume falls back to a zero
            // direction.
            if (v.Direction.LengthSquared() < 1e-8f) Problem($"PushVolumes[{i}].Direction", "has no length; the volume would push nowhere.");
            OnField($"PushVolumes[{i}]", v.Center, new Vector2(v.Size.X, v.Size.Z));
        }
        for (var i = 0; i < d.SideMagnets.Count; i++)
            OnField($"SideMagnets[{i}]", d.SideMagnets[i].Center, new Vector2(d.SideMagnets[i].Size.X, d.SideMagnets[i].Size.Z));
        for (var i = 0; i < d.SuctionVolumes.Count; i++)
        {
            var v = d.SuctionVolumes[i];
            // The circle is tested as its enclosing square, with sides of twice the radius.
            // Suction is the one volume here allowed over the form.
            if (!(v.Radius > 0f)) Problem($"SuctionVolumes[{i}].Radius", $"is {v.Radius}; it must be above 0.");
            else OnField($"SuctionVolumes[{i}]", v.Position, new Vector2(2f * v.Radius), mayCoverForm: true);
        }
        for (var i = 0; i < d.Factories.Count; i++)
        {
            var f = d.Factories[i];
            var at = $"Factories[{i}]";
            if (f.Waypoints.Count < KORVEN.Factory.Factory.MinimumWaypoints)
                Problem($"{at}.Waypoints", $"holds {f.Waypoints.Count}; a factory needs at least {KORVEN.Factory.Factory.MinimumWaypoints} ({KORVEN.Factory.Factory.EntryWaypoints} in, the rest out).");
            if (!(f.SpawnRate > 0f)) Problem($"{at}.SpawnRate", $"is {f.SpawnRate}; the release rate must be above 0.");
            if (f.Path1Duration < 0f) Problem($"{at}.Path1Duration", $"is {f.Path1Duration}; it must be 0 or more.");
            if (f.Path2Duration < 0f) Problem($"{at}.Path2Duration", $"is {f.Path2Duration}; it must be 0 or more.");
            OnField(at, f.Position, new Vector2(Factory.FactoryTemplate.EntranceSize.X, Factory.FactoryTemplate.EntranceSize.Z));
            // The last waypoint can only be read from a list that has one; an empty list was
            // already reported above.
            if (f.Waypoints.Count > 0)
            {
                // Waypoints are offsets, so the factory's position is added: position (3, 0, 5)
                // with a last waypoint of (0, 1, -2) drops balls at x 3, z 3. The zero size below
                // tests that bare point.
                var exit = f.Position + f.Waypoints[^1];
                var c = new Vector2(exit.X, exit.Z);
                if (!Inside(c, Vector2.Zero, field.Center, field.Size)) Problem($"{at}.Waypoints[{f.Waypoints.Count - 1}]", $"drops balls at {c}, outside the field.");
            }
        }
        for (var i = 0; i < d.Props.Count; i++)
        {
            var p = d.Props[i];
            // Props are held to the island, not the field, so they may stand outside the play
            // area.
            if (!Inside(p.Position, Vector2.Zero, Vector2.Zero, island)) Problem($"Props[{i}].Position", $"is {p.Position}, off the island.");
            if (!(p.Scale > 0f)) Problem($"Props[{i}].Scale", $"is {p.Scale}; it must be above 0.");
        }
        if (d.MinimumBallsOnField < 1) Problem("MinimumBallsOnField", $"is {d.MinimumBallsOnField}; at least 1.");
        if (d.BallPoolPreload < 0) Problem("BallPoolPreload", $"is {d.BallPoolPreload}; it must be 0 or more.");
        // Both limits are exclusive: exactly 10 or 120 is reported.
        if (!(d.Camera.FieldOfView is > 10f and < 120f)) Problem("Camera.FieldOfView", $"is {d.Camera.FieldOfView}; between 10 and 120 degrees.");
    }

    /// <summary>Every colour the design uses must have an entry in the level's colour list (entry 0 is the fresh balls' colour).</summary>
    public static void CheckColors(string file, LevelDesign d, int colorCount, string levelFile, List<ContentProblem> problems)
    {
        void Color(string field, Enums.LevelColor c)
        {
            // With 3 colours the values 0 to 2 pass and 3 is reported. Keep the level file's name
            // between spaces in this message: ContentCheck.AddPlayChecks searches for it that way
            // to avoid reporting the level's colours twice.
            if ((int)c >= colorCount)
                problems.Add(new ContentProblem(file, field, $"is {c}, but {levelFile} gives only {colorCount} level colours (0 to {colorCount - 1})."));
        }
        for (var i = 0; i < d.Form.Holes.Count; i++) Color($"Form.Holes[{i}].Color", d.Form.Holes[i].Color);
        for (var i = 0; i < d.Form.PlaneColors.Count; i++) Color($"Form.PlaneColors[{i}]", d.Form.PlaneColors[i]);
        for (var i = 0; i < d.ColorVolumes.Count; i++) Color($"ColorVolumes[{i}].Color", d.ColorVolumes[i].Color);
        for (var i = 0; i < d.Factories.Count; i++) Color($"Factories[{i}].Color", d.Factories[i].Color);
    }

    /// <summary>
    /// Yields points on the outer edge of the hole's rim, in the form's own x and z, for the test
    /// against the outline.
    /// </summary>
    private static IEnumerable<Vector2> Rim(HoleDesign h)
    {
        var r = h.Size / 2f + FormBuilder.RimWidth;
        if (h.Shape == HoleShape.Round)
        {
            for (var k = 0; k < 16; k++)
            {
                // Sixteen steps of 22.5 degrees round the circle.
                var a = 2f * MathF.PI * k / 16;
                yield return h.Position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            // Ends the sequence here, so a round hole does not also yield the square's corners,
            // which lie farther out.
            yield break;
        }
        yield return h.Position + new Vector2(r, r);
        yield return h.Position + new Vector2(-r, r);
        yield return h.Position + new Vector2(-r, -r);
        yield return h.Position + new Vector2(r, -r);
    }

    /// <summary>
    /// True when the rectangle's far edge stays within the bounds on both axes. In a field 14 wide
    /// centred on 0, a box 2 wide at x 6 reaches 7 and passes; at x 6.1 it reaches 7.1 and fails.
    /// </summary>
    private static bool Inside(Vector2 center, Vector2 size, Vector2 boundsCenter, Vector2 boundsSize) =>
        MathF.Abs(center.X - boundsCenter.X) + size.X / 2f <= boundsSize.X / 2f + Margin
        && MathF.Abs(center.Y - boundsCenter.Y) + size.Y / 2f <= boundsSize.Y / 2f + Margin;

    /// <summary>
    /// Rectangles overlap only if they are too close on both axes. Widths 7 and 2 need centres 4.5
    /// apart; at exactly 4.5 they touch, which does not count.
    /// </summary>
    private static bool Overlaps(Vector2 a, Vector2 aSize, Vector2 b, Vector2 bSize) =>
        MathF.Abs(a.X - b.X) < (aSize.X + bSize.X) / 2f - Margin && MathF.Abs(a.Y - b.Y) < (aSize.Y + bSize.Y) / 2f - Margin;
}
