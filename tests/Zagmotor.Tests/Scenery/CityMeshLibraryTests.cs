/*
 * Checks the generator that expands one set of building, car and tree pieces into tables of
 * coloured variants, and the library that picks from those tables. Each test builds a generator
 * from Probe, whose pieces carry a tag: the first vertex colour names the kind and model, the
 * second takes the recolouring, and the x of the second vertex turns negative when the piece is
 * mirrored. The library is then generated with a fixed seed and read either by table position or
 * through its current layer, side and colour. Any setting of the generator has to change before
 * generation, because the tables are built at that point.
 */
using Zagmotor.Platform;
using Zagmotor.Road;
using Zagmotor.Scenery;

namespace Zagmotor.Tests.Scenery;

/// <summary>
/// Covers the picking side: the lookups depend on _layer, _position and _color, which the tests set
/// directly or through GenerateBuildingRandomColor.
/// </summary>
public class CityMeshLibraryTests
{
    [Fact]
    public void Building_colours_alternate_between_the_two_groups_in_pairs_after_the_first()
    {
        // Twenty seeds show that the group pattern does not depend on the random numbers; only the
        // colour within a group does.
        for (int seed = 1; seed <= 20; seed++)
        {
            var lib = Probe.Generator().GenerateCityMeshLibrary(new MyRandom(seed));
            var groups = new List<char>();
            for (int k = 0; k < 13; k++)
            {
                // Each call stores its choice in Color. Indices 0 to 5 count as group A and 6 to
                // 12 as group B, so the 13 palette entries split into six and seven.
                lib.GenerateBuildingRandomColor();
                groups.Add(lib.Color <= 5 ? 'A' : 'B');
                Assert.InRange(lib.Color, 0, 12);
            }
            Assert.Equal("BAABBAABBAABB", new string(groups.ToArray()));
        }
    }

    [Fact]
    public void Lookups_read_the_row_of_layer_side_and_colour()
    {
        var gen = Probe.Generator();
        var lib = gen.GenerateCityMeshLibrary(new MyRandom(1));
        // The worked example: upper floor (26), right side (1), colour 4, WALL1 → row 43, column 3.
        lib._layer = BuildingParts.MIDDLE;
        // The row is 26 for the upper layer plus 13 for the right side plus the colour, so 26 + 13
        // + 4 = 43.
        lib._position = BuildingParts.RIGHT;
        lib._color = 4;
        var wall = lib.GetFloorPartCacheMesh(FloorParts.WALL1)!;
        Assert.Same(lib.FloorTable(43, 3), wall);
        Assert.Same(wall, lib.GetFloorPartCacheMesh(FloorParts.WALL1));
        Assert.Equal(new Rgba8(Probe.UPPER, FloorParts.WALL1, 7, 255), wall.colors32[0]);
        Assert.Equal(gen.BuildingColors[4], wall.colors32[1]);
        Assert.Equal(-1f, wall.vertices[1].X);
        Assert.Null(lib.GetFloorPartCacheMesh(FloorParts.CORNERCENTER1));

        // Bottom layer and left side add nothing, leaving row 4. The roof table has no layer part
        // in its row, so the same side and colour also give roof row 4.
        lib._layer = BuildingParts.BOTTOM;
        lib._position = BuildingParts.LEFT;
        var cc = lib.GetFloorPartCacheMesh(FloorParts.CORNERCENTER1)!;
        Assert.Equal(new Rgba8(Probe.GROUND, FloorParts.CORNERCENTER1, 7, 255), cc.colors32[0]);
        Assert.Equal(1f, cc.vertices[1].X);
        Assert.Same(lib.RoofTable(4, RoofParts.EDGE2), lib.GetRoofPartCacheMesh(RoofParts.EDGE2));
    }

    /// <summary>Every model and colour the car draw reaches with nine car models, on one side.</summary>
    private static (CityMeshLibraryGenerator gen, HashSet<(int model, Rgba8 color, bool mirrored)> seen) CarsDrawn(int side)
    {
        var gen = Probe.Generator(cars: 9);
        var lib = gen.GenerateCityMeshLibrary(new MyRandom(5));
        lib._position = side;
        var seen = new HashSet<(int, Rgba8, bool)>();
        // With a fixed seed and 20,000 draws over 177 variants, each is expected about 113 times,
        // so a reachable variant is very unlikely to be missed.
        for (int k = 0; k < 20000; k++)
        {
            // The tuple reads the tags: green of the first colour is the model, the second colour
            // is the paint, and a negative x means mirrored.
            var car = lib.GetRandomCar();
            seen.Add((car.colors32[0].g, car.colors32[1], car.vertices[1].X < 0));
        }
        return (gen, seen);
    }

    /// <summary>
    /// The count is 7 models × 23 colours + 16 colours of model 7 = 161 + 16 = 177. It counts
    /// palette slots; the sets below are smaller because two palette colours occur twice.
    /// </summary>
    [Fact]
    public void The_car_draw_covers_177_variants_models_0_to_6_in_every_colour_and_model_7_in_colours_0_to_15()
    {
        var (gen, seen) = CarsDrawn(BuildingParts.LEFT);
        Assert.All(seen, s => Assert.False(s.mirrored));
        // Nine models are loaded, 0 to 8, so this shows that the last one exists in the generator
        // but is not drawn.
        Assert.DoesNotContain(seen, s => s.model == 8);
        var all = gen.CarColors.Distinct().ToHashSet();
        for (int m = 0; m < 7; m++) Assert.True(all.SetEquals(seen.Where(s => s.model == m).Select(s => s.color)));
        Assert.True(gen.CarColors.Take(16).ToHashSet().SetEquals(seen.Where(s => s.model == 7).Select(s => s.color)));
        Assert.All(CarsDrawn(BuildingParts.RIGHT).seen, s => Assert.True(s.mirrored));
    }

    /// <summary>
    /// Two models give ten table entries, yet only five distinct ones may come out of the draw, all
    /// tagged with model 0.
    /// </summary>
    [Fact]
    public void Trees_come_from_the_first_model_in_its_five_colours()
    {
        var gen = Probe.Generator(trees: 2);
        var lib = gen.GenerateCityMeshLibrary(new MyRandom(2));
        var drawn = Enumerable.Range(0, 2000).Select(_ => lib.GetRandomTree()).Distinct().ToList();
        Assert.Equal(5, drawn.Count);
        Assert.All(drawn, t => Assert.Equal(0, t.colors32[0].g));
        // Drawing order is random, so both sides are sorted by hash code, which is equal for equal
        // colours, before they are compared.
        Assert.Equal(gen.TreeColors.OrderBy(c => c.GetHashCode()), drawn.Select(t => t.colors32[1]).OrderBy(c => c.GetHashCode()));
    }
}

/// <summary>
/// Covers the building side: palettes, table layout, recolouring and sharing of arrays, read by raw
/// row, column or entry number.
/// </summary>
public class CityMeshLibraryGeneratorTests
{
    [Fact]
    public void The_palettes_hold_13_building_23_car_and_5_tree_colours()
    {
        var g = new CityMeshLibraryGenerator();
        Assert.Equal(13, g.BuildingColors.Count);
        Assert.Equal(new Rgba8(255, 220, 218), g.BuildingColors[0]);
        Assert.Equal(new Rgba8(255, 255, 208), g.BuildingColors[12]);
        Assert.Equal(23, g.CarColors.Count);
        // Slot 1 is the key colour itself, so recolouring a car to it leaves the paint as it was.
        Assert.Equal(CityMeshLibraryGenerator.CarKeyColor, g.CarColors[1]);
        // The repeated colours are part of the palette: removing one would shift the later slots
        // and change the count of 23 on which car entry numbers depend.
        Assert.Equal(g.CarColors[5], g.CarColors[6]);
        Assert.Equal(g.CarColors[8], g.CarColors[9]);
        Assert.Equal(new Rgba8(175, 175, 177), g.CarColors[22]);
        Assert.Equal([new(130, 154, 32), new(255, 137, 100), new(255, 114, 3), new(130, 168, 74), new(255, 143, 158)], g.TreeColors);
        Assert.All(g.BuildingColors.Concat(g.CarColors).Concat(g.TreeColors), c => Assert.Equal(255, c.a));
    }

    [Fact]
    public void The_tables_hold_every_piece_in_every_colour_and_the_mirror_for_the_right_side()
    {
        var gen = Probe.Generator();
        // Upper floors have no corner-centre pieces, whatever the editor put there.
        var lib = gen.GenerateCityMeshLibrary(new MyRandom(1));
        // Floor rows run in blocks of 13 colours: ground left from 0, ground right from 13, upper
        // left from 26, upper right from 39. Roofs have just the two side blocks.
        for (int c = 0; c < 13; c++)
        {
            var color = gen.BuildingColors[c];
            for (int k = 0; k < 9; k++)
            {
                Assert.Equal(color, lib.FloorTable(c, k)!.colors32[1]);
                Assert.Equal(1f, lib.FloorTable(c, k)!.vertices[1].X);
                Assert.Equal(-1f, lib.FloorTable(13 + c, k)!.vertices[1].X);
                // A mirrored piece shares the colour array of its left-hand twin, so writing to
                // one would recolour both.
                Assert.Same(lib.FloorTable(c, k)!.colors32, lib.FloorTable(13 + c, k)!.colors32);
            }
            for (int k = 0; k < 7; k++)
            {
                Assert.Equal(new Rgba8(Probe.UPPER, (byte)k, 7, 255), lib.FloorTable(26 + c, k)!.colors32[0]);
                Assert.Equal(color, lib.FloorTable(39 + c, k)!.colors32[1]);
            }
            // Columns 7 and 8 stay null on upper floors, so a caller has to expect null there,
            // unlike an unset mesh, which becomes an empty part.
            Assert.Null(lib.FloorTable(26 + c, 7));
            Assert.Null(lib.FloorTable(26 + c, 8));
            Assert.Null(lib.FloorTable(39 + c, 7));
            Assert.Null(lib.FloorTable(39 + c, 8));
            for (int k = 0; k < 11; k++)
            {
                Assert.Equal(color, lib.RoofTable(c, k)!.colors32[1]);
                Assert.Equal(-1f, lib.RoofTable(13 + c, k)!.vertices[1].X);
            }
        }
        // Recoloured variants share the geometry of the cached piece.
        Assert.Same(lib.FloorTable(0, 3)!.vertices, lib.FloorTable(12, 3)!.vertices);
    }

    [Fact]
    public void Only_exact_white_takes_the_building_colour()
    {
        var gen = Probe.Generator();
        // One step off white in blue is enough to miss the match, so this wall keeps its colour in
        // all 26 ground rows, 13 colours on two sides.
        gen.set1.bottomFloor.wall1 = Probe.Part(Probe.GROUND, 3, new Rgba8(255, 255, 254, 255));
        var lib = gen.GenerateCityMeshLibrary(new MyRandom(1));
        for (int row = 0; row < 26; row++) Assert.Equal(new Rgba8(255, 255, 254, 255), lib.FloorTable(row, FloorParts.WALL1)!.colors32[1]);
        // The neighbouring wall in row 3 still takes colour 3, which shows that recolouring ran
        // and skipped just the off-white piece.
        Assert.Equal(gen.BuildingColors[3], lib.FloorTable(3, FloorParts.WALL2)!.colors32[1]);
    }

    [Fact]
    public void Cars_come_in_every_colour_both_ways_round_and_trees_in_five_colours()
    {
        var gen = Probe.Generator(cars: 8, trees: 2);
        var lib = gen.GenerateCityMeshLibrary(new MyRandom(1));
        // 8 models × 23 colours × 2 sides = 368. An entry's number is 2 × (23 × model + colour),
        // plus 1 for the mirrored one.
        Assert.Equal(368, lib.CarCount);
        // Entry 3: model 0 in car colour 1 (the key blue itself), mirrored.
        var e3 = lib.CarEntry(3);
        Assert.Equal(Probe.Blue, e3.colors32[1]);
        Assert.Equal(0, e3.colors32[0].g);
        Assert.Equal(-1f, e3.vertices[1].X);
        // Model 7 in colour 22 gives 2 × (161 + 22) = 366, and its mirror 367 is the last entry.
        Assert.Equal(gen.CarColors[22], lib.CarEntry(2 * (23 * 7 + 22)).colors32[1]);
        Assert.Equal(7, lib.CarEntry(2 * (23 * 7 + 22) + 1).colors32[0].g);
        Assert.Equal(10, lib.TreeCount);
        // Trees have no mirrored entries: the number is 5 × model + colour, so 7 is model 1 in
        // colour 2.
        Assert.Equal(1, lib.TreeEntry(7).colors32[0].g);
        Assert.Equal(gen.TreeColors[2], lib.TreeEntry(7).colors32[1]);
        Assert.Equal(7, lib.RoadPartCount);
        Assert.Equal(Probe.LEFT_GROUND, lib.GetLeftFloorMeshData().colors32[0].r);
    }

    [Fact]
    public void An_unset_mesh_becomes_an_empty_part()
    {
        var gen = Probe.Generator();
        gen.set1.roof.edge3 = null;
        gen.rightFloorMesh = null;
        var lib = gen.GenerateCityMeshLibrary(new MyRandom(1));
        // Row 20 is the right side in colour 7, so the empty part has also passed through
        // mirroring and recolouring.
        Assert.Empty(lib.RoofTable(20, RoofParts.EDGE3)!.vertices);
        Assert.Empty(lib.GetRightFloorMeshData().vertices);
    }
}
