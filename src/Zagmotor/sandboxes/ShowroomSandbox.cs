/*
 * Builds two displays, a floor grid with one vehicle per cell and a shelf 40 units above it, and a
 * single camera that shows them in turn. Build creates all the objects up front and hands them to
 * the ShowroomDriver on the camera object, whose OnFrame then picks the view from its clock and
 * from clicks. The phase is kept in the close-up index, negative while the whole grid is shown,
 * and in whether the shelf is active. Setup must run before the first frame, because OnFrame uses
 * the references it stores.
 */
using Zagmotor.Content;
using System.Numerics;
using Zagmotor.Platform;
using Zagmotor.Shop;

namespace Zagmotor.Sandboxes;

/// <summary>
/// All the vehicles in a grid, seen from the game's camera angle, each on a turntable with its name, turning
/// slowly (they face the game's right diagonal at two seconds). From <see cref="TOUR_START"/> seconds on, a
/// close-up of one vehicle after the other on a stretch of road as wide as the game's; a click moves on at once.
/// After the last close-up, the shop's shelf: every display model and the repair kit, turned as the item panel
/// turns them and spinning on their own rotators, seen by a camera looking straight ahead like the UI's.
/// </summary>
public sealed class ShowroomSandbox : Sandbox
{
    public const int COLUMNS = 4;
    public const float CELL_WIDTH = 1.3f;
    public const float CELL_DEPTH = 2.85f;
    public const float TOUR_START = 4f;
    public const float CLOSE_UP_SECONDS = 1.5f;
    public const float CLOSE_UP_HALF_WIDTH = 0.6f;
    public const float SHELF_ROW = 1.45f;
    public static readonly Vec3 ShelfCentre = new(0, 40, 0);

    /// <summary>
    /// Comes to 4 + 20 * 1.5 = 34 seconds. The 20 is independent of Catalogue.VehicleCount, so
    /// adding a vehicle does not move this time.
    /// </summary>
    public static float ShelfStart => TOUR_START + 20 * CLOSE_UP_SECONDS;

    internal ShowroomDriver? Driver { get; private set; }

    public override void Build(Scene scene, SandboxOptions options)
    {
        CityContent.SetLighting(scene);
        // Must come before the loop below, which loads the vehicle templates by path.
        VehicleTemplates.Register(scene);

        var root = scene.CreateObject("Showroom");
        var floor = scene.CreateObject("Floor", root.Transform);
        floor.AddComponent<MeshFilter>().Mesh = FloorMesh();
        floor.AddComponent<MeshRenderer>().Material = new Material("floor");

        // The driver gives the camera the same pitch, so the labels lie parallel to the picture
        // and are not foreshortened.
        var labelTurn = Rotation.Euler(CityContent.CAMERA_PITCH, 0, 0);
        var turntable = TurntableMesh();
        var road = RoadMesh();
        var cells = new List<ShowroomCell>();
        int count = Catalogue.VehicleCount;
        // Integer division rounded up, so a part-filled last row still counts: 9 vehicles give (9
        // + 3) / 4 = 3 rows.
        int rows = (count + COLUMNS - 1) / COLUMNS;
        for (int i = 0; i < count; i++)
        {
            var id = Catalogue.VehicleIds[i];
            int col = i % COLUMNS, row = i / COLUMNS;
            var cell = scene.CreateObject(id + " cell", root.Transform);
            // Centres the grid on the origin, where the driver first aims. Columns land at x =
            // -1.95, -0.65, 0.65 and 1.95; with three rows, z runs from 2.85 for the first row
            // down to -2.85 for the last.
            cell.Transform.Position = new Vec3((col - (COLUMNS - 1) * 0.5f) * CELL_WIDTH, 0, ((rows - 1) * 0.5f - row) * CELL_DEPTH);
            var table = scene.CreateObject("Turntable", cell.Transform);
            table.AddComponent<MeshFilter>().Mesh = turntable;
            table.AddComponent<MeshRenderer>().Material = new Material("turntable");
            var strip = scene.CreateObject("Road", cell.Transform);
            strip.AddComponent<MeshFilter>().Mesh = road;
            strip.AddComponent<MeshRenderer>().Material = new Material("road");
            // The road stays hidden while the grid is shown; ShowCloseUp swaps it with the
            // turntable.
            strip.SetActive(false);
            var vehicle = scene.Instantiate(scene.Resources.LoadTemplate(VehicleTemplates.VehiclePath(id)), cell.Transform);
            // The small lift keeps the vehicle above the road's edge lines, which lie at 0.001.
            vehicle.Transform.LocalPosition = new Vec3(0, 0.004f, 0);
            var labelObject = scene.CreateObject("Label", cell.Transform);
            labelObject.Transform.LocalPosition = new Vec3(0, 0.3f, -1.1f);
            labelObject.Transform.LocalRotation = labelTurn;
            var label = labelObject.AddComponent<TextLabel>();
            label.Text = id.ToString();
            label.Size = 0.2f;
            label.Color = new Rgba(0.16f, 0.18f, 0.26f);
            cells.Add(new ShowroomCell(cell, vehicle, strip, table));
        }

        // The shelf is not a child of the showroom root, so the driver can switch the root off and
        // still show the shelf.
        var shelf = scene.CreateObject("Shelf");
        shelf.Transform.Position = ShelfCentre;
        var shelfTurn = Rotation.Euler(-90f, 135f, 0f);
        // Runs one step past the vehicles; the extra slot, at i == count, holds the repair kit.
        for (int i = 0; i <= count; i++)
        {
            var id = i < count ? Catalogue.VehicleIds[i] : ItemId.RepairKit;
            int col = i % COLUMNS, row = i / COLUMNS;
            var slot = scene.CreateObject(id + " slot", shelf.Transform);
            // Rows go downwards from y = 3.625 in steps of 1.45. The 2.5 centres six rows on the
            // shelf's middle, so another number of rows would sit off centre.
            slot.Transform.LocalPosition = new Vec3((col - (COLUMNS - 1) * 0.5f) * CELL_WIDTH, (2.5f - row) * SHELF_ROW, 0);
            var model = scene.Instantiate(VehicleTemplates.DisplayModel(scene, id), slot.Transform);
            // Only the model is turned, not the slot, so the label beside it stays upright and
            // faces the camera.
            model.Transform.LocalRotation = shelfTurn;
            var name = scene.CreateObject("Label", slot.Transform);
            name.Transform.LocalPosition = new Vec3(0, -0.45f, -0.5f);
            var label = name.AddComponent<TextLabel>();
            label.Text = id.ToString();
            label.Size = 0.2f;
            label.Color = new Rgba(0.16f, 0.18f, 0.26f);
        }
        shelf.SetActive(false);

        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = new Rgba(0.88f, 0.86f, 0.82f);
        Driver = cameraObject.AddComponent<ShowroomDriver>();
        Driver.Setup(camera, cells, root, shelf);
    }

    /// <summary>
    /// Counts the close-ups begun, so a vehicle shown twice after clicks counts twice.
    /// </summary>
    public override string? ExitSummary => Driver is { } d ? $"vehicles shown: {d.CellCount}, close-ups: {d.CloseUps}" : null;

    private static readonly Rgba8 FloorColor = new(226, 220, 210, 255);

    private static Mesh FloorMesh()
    {
        var mb = new ModelBuilder();
        mb.FloorRect(-8, -12, 8, 12, -0.01f, FloorColor);
        return mb.ToMesh("showroom floor");
    }

    private static Mesh TurntableMesh()
    {
        var mb = new ModelBuilder();
        mb.Cylinder(new Vec3(0, -0.01f, 0), new Vec3(0, 0.012f, 0), 0.58f, 24, new Rgba8(150, 150, 160, 255), null, new Rgba8(200, 198, 204, 255));
        return mb.ToMesh("turntable");
    }

    /// <summary>A stretch of the game's road: one unit wide, along the right diagonal, with its edge lines.</summary>
    private static Mesh RoadMesh()
    {
        // The 45 degree frame turns everything added below. It equals the driver's GAME_YAW, so a
        // vehicle is in line with the road when its close-up begins.
        var mb = new ModelBuilder { Frame = Matrix4x4.CreateFromQuaternion(Rotation.Yaw(45)) };
        mb.FloorRect(-0.5f, -1.4f, 0.5f, 1.4f, 0.0f, new Rgba8(74, 76, 88, 255));
        // The edge lines lie 0.001 above the asphalt; at the same height the two surfaces would
        // compete for the same pixels.
        mb.FloorRect(-0.5f, -1.4f, -0.46f, 1.4f, 0.001f, new Rgba8(240, 240, 240, 255));
        mb.FloorRect(0.46f, -1.4f, 0.5f, 1.4f, 0.001f, new Rgba8(240, 240, 240, 255));
        return mb.ToMesh("road stretch");
    }
}

/// <summary>
/// The vehicle, road and turntable are children of Cell, and the close-up camera aims at Cell's
/// position.
/// </summary>
internal sealed record ShowroomCell(GameObject Cell, GameObject Vehicle, GameObject Road, GameObject Turntable);

/// <summary>Turns the vehicles, places the camera over the grid, then tours the close-ups.</summary>
internal sealed class ShowroomDriver : Component
{
    /// <summary>Degrees per second.</summary>
    public const float TURN_SPEED = 15f;
    private const float GAME_YAW = 45f;
    private const float GRID_HALF_WIDTH = 2.6f;

    private Camera? _camera;
    private List<ShowroomCell> _cells = new();
    private float _time;
    private float _closeUpStart;
    private int _closeUp = -1;

    public int CellCount => _cells.Count;
    public int CloseUps { get; private set; }

    private GameObject? _showroom, _shelf;

    public bool ShowingShelf => _shelf is { ActiveSelf: true };

    public void Setup(Camera camera, List<ShowroomCell> cells, GameObject showroom, GameObject shelf)
    {
        _camera = camera;
        _cells = cells;
        _showroom = showroom;
        _shelf = shelf;
        // The rotation has to be set before LookAt, which backs the camera off along its forward
        // direction.
        Transform.Rotation = Rotation.Euler(CityContent.CAMERA_PITCH, 0, 0);
        LookAt(Vec3.Zero, GRID_HALF_WIDTH);
        Turn(0);
    }

    /// <summary>
    /// Places the camera 30 units back from the target and slightly higher, then sizes the view to
    /// fit a width: a half width of 2.6 at an aspect of 0.5 gives an orthographic size of 5.2.
    /// OnFrame repeats the call, so a resized window is followed. The lower limit of 0.1 keeps a
    /// zero aspect from dividing by zero.
    /// </summary>
    private void LookAt(Vec3 target, float halfWidth)
    {
        Transform.Position = target - Transform.Forward * 30f + new Vec3(0, 0.15f, 0);
        _camera!.OrthographicSize = halfWidth / MathF.Max(0.1f, _camera.Aspect);
    }

    private void Turn(float time)
    {
        // The yaw is worked out from the time, not accumulated: 15 degrees at 0 s, 45 at 2 s and
        // 75 at 4 s.
        var yaw = Rotation.Yaw(GAME_YAW + (time - 2f) * TURN_SPEED);
        foreach (var c in _cells) c.Vehicle.Transform.LocalRotation = yaw;
    }

    protected internal override void OnFrame()
    {
        _time += Scene.Time.DeltaTime;
        // Tested first and left with a return, so once the shelf is due, clicks and close-ups have
        // no further effect. The inner test makes the switch happen once.
        if (_time >= ShowroomSandbox.ShelfStart)
        {
            if (!ShowingShelf)
            {
                _showroom!.SetActive(false);
                _shelf!.SetActive(true);
                Transform.Rotation = Quaternion.Identity;
            }
            LookAt(ShowroomSandbox.ShelfCentre, GRID_HALF_WIDTH);
            return;
        }
        // The first close-up is due at TOUR_START and later ones after CLOSE_UP_SECONDS each. A
        // click forces the next one at any moment, even before the tour has started.
        bool next = _time >= ShowroomSandbox.TOUR_START && (_closeUp < 0 || _time - _closeUpStart >= ShowroomSandbox.CLOSE_UP_SECONDS);
        if (Scene.Input.WentDown) next = true;
        // The index starts at -1, so the first close-up is cell 0, and after the last cell it
        // wraps back to the first. The list must not be empty, as the remainder would then divide
        // by zero.
        if (next) ShowCloseUp((_closeUp + 1) % _cells.Count);
        if (_closeUp < 0) Turn(_time);
        else
        {
            // Twice the grid's speed, counted from the close-up's own start: 45 degrees at first,
            // 90 after 1.5 seconds.
            _cells[_closeUp].Vehicle.Transform.LocalRotation = Rotation.Yaw(GAME_YAW + (_time - _closeUpStart) * TURN_SPEED * 2f);
            LookAt(_cells[_closeUp].Cell.Transform.Position, ShowroomSandbox.CLOSE_UP_HALF_WIDTH);
        }
        if (_closeUp < 0) LookAt(Vec3.Zero, GRID_HALF_WIDTH);
    }

    private void ShowCloseUp(int index)
    {
        // Set together with the start time, from which OnFrame measures both the turn and the
        // moment to move on.
        _closeUp = index;
        _closeUpStart = _time;
        CloseUps++;
        for (int i = 0; i < _cells.Count; i++)
        {
            bool shown = i == index;
            _cells[i].Cell.SetActive(shown);
            _cells[i].Road.SetActive(shown);
            _cells[i].Turntable.SetActive(!shown);
        }
    }
}
