/*
 * Drives the city frame by frame on the test's thread while a real worker builds the back chunk,
 * and records any breach of the hand-over rules in a shared Watch. A build hook reports from the
 * thread that builds, a read hook from the code that consults chunks, and the main loop compares
 * the city before and after each update. A cycle runs from the start of a worker through its
 * hand-over to the rotation of the three chunks, and restarts are thrown in at random while a
 * build is running or waiting to be collected.
 */
using Zagmotor.Content;
using Zagmotor.Platform;
using Zagmotor.Play;
using Zagmotor.Road;

namespace Zagmotor.Tests.Road;

/// <summary>
/// The rolling city with its real worker thread, run for thousands of chunk rotations at a speed that makes the
/// front chunk pass the camera while workers are still building, with games restarted in the middle of workers.
/// Build-step and read hooks check the hand-over from both sides.
/// </summary>
[Collection(CitySceneCollection.NAME)]
public class CityWorkerStressTests
{
    /// <summary>
    /// Shared by the test's thread and the worker, hence the Interlocked and Volatile access to its
    /// fields and the lock around the list.
    /// </summary>
    private sealed class Watch
    {
        public int MainThread;
        public int ActiveBuilds;
        public CityChunk? Building;          // chunk a worker is building right now
        public CityChunk? LastBuilt;
        /// <summary>
        /// The value of Game at the end of the latest build. If it differs from Game at a
        /// hand-over, the mesh belongs to a game that has since been restarted.
        /// </summary>
        public int LastBuiltGame;
        public int Game;
        public readonly List<string> Faults = new();

        public void Fault(string f)
        {
            // Both threads may report, so the list is locked. The cap of 20 keeps a repeated
            // breach from flooding it.
            lock (Faults) if (Faults.Count < 20) Faults.Add(f);
        }
    }

    [Fact]
    public void Thousands_of_rotations_keep_the_hand_over_in_order_and_half_built_chunks_out_of_sight()
    {
        var scene = new Scene(new PlatformServices(Path.GetTempPath()));
        scene.BeginLoad();
        var camera = CityContent.CreateMainCamera(scene);
        var vehicle = CityContent.CreateStandInVehicle(scene);
        var city = CityContent.CreateCity(scene, vehicle, camera.GetComponent<Camera>()!);
        scene.EndLoad();
        city.movementSpeed = 150f;
        vehicle.Init();
        var host = new HeadlessHost(scene);

        var w = new Watch { MainThread = Environment.CurrentManagedThreadId };
        // One Random per thread, as an instance must not be used by several threads at once.
        var jitter = new ThreadLocal<Random>(() => new Random(Environment.CurrentManagedThreadId));
        city.Generator.BuildStepReached = (chunk, step) =>
        {
            bool worker = Environment.CurrentManagedThreadId != w.MainThread;
            switch (step)
            {
                case CityChunkGenerator.STEP_STARTED:
                    // The count rises at STEP_STARTED and falls at STEP_ROAD, so any result but 1
                    // means that another build had not ended yet.
                    if (Interlocked.Increment(ref w.ActiveBuilds) != 1) w.Fault("two chunk builds at once");
                    if (worker)
                    {
                        if (chunk != city.backChunk) w.Fault("the worker builds a chunk other than the back one");
                        Volatile.Write(ref w.Building, chunk);
                    }
                    break;
                case CityChunkGenerator.STEP_ROAD:
                    // What was built, and for which game, is noted before the count goes down, so
                    // that the record is complete once the build counts as over.
                    w.LastBuilt = chunk;
                    w.LastBuiltGame = Volatile.Read(ref w.Game);
                    Volatile.Write(ref w.Building, null);
                    Interlocked.Decrement(ref w.ActiveBuilds);
                    break;
                default:
                    // On about a third of the steps in between, the worker sleeps 0 or 1 ms, which
                    // shifts its progress against the main loop and varies where the two meet.
                    if (worker && jitter.Value!.Next(3) == 0) Thread.Sleep(jitter.Value.Next(2));
                    break;
            }
        };

        // The protocol as this test sees it from outside.
        bool backBusy = false, frontRowsGiven = false;
        // Two periods begin when a worker starts: the back chunk is off limits until its
        // hand-over, and the front chunk's road rows until the next rotation.
        city.ChunkConsulted = (chunk, read) =>
        {
            if (chunk == Volatile.Read(ref w.Building)) w.Fault($"half-built chunk read ({read})");
            if (backBusy && chunk == city.backChunk) w.Fault($"back chunk read ({read}) before its result was collected");
            if (frontRowsGiven && read == CityGenerationManager.ChunkRead.RoadRows && chunk == city.frontChunk)
                w.Fault("front chunk's road rows read after the worker took its slot");
        };

        void NewGame()
        {
            // Raised before Init, so that builds made by Init already count for the new game and a
            // leftover from the old one stands out.
            Interlocked.Increment(ref w.Game);
            city.Init();
            backBusy = frontRowsGiven = false;
            if (city.IsBackChunkGenerating || city.BuildBackChunkMesh || !city.IsFirstChunkAtTheBack) w.Fault("Init left a worker's flags set");
            if (city.frontChunk!.Transform.Position.Z != CityGenerationManager.FIRST_CHUNK_Z) w.Fault("Init did not lay the city out afresh");
        }

        NewGame();
        var rng = new Random(17);
        int restartsWhileBuilding = 0, restartsBeforeCollection = 0, rotationsWaited = 0, handOvers = 0, rotations = 0;
        int handOversSinceRotation = 0, restartIn = -1;
        var pickAhead = new Vec3(0.5f, 0f, 40f);
        while (rotations < 2500)
        {
            host.Frame();
            if (city.BuildBackChunkMesh && rng.Next(25) == 0)
            {
                restartsBeforeCollection++;
                NewGame();
                handOversSinceRotation = 0;
            }
            // Counts down only while it is not negative and fires on the frame that finds 0: a
            // value of 2 passes two frames, fires on the third and ends at -1. If the worker's
            // result has been collected by then, the restart is dropped.
            if (restartIn >= 0 && restartIn-- == 0 && city.IsBackChunkGenerating)
            {
                if (city.BuildBackChunkMesh) restartsBeforeCollection++;
                else restartsWhileBuilding++;
                NewGame();
                handOversSinceRotation = 0;
            }

            // Taken after a possible restart and before the updates, because the checks below
            // compare these roles with those after the frame.
            var (front, middle, back) = (city.frontChunk!, city.middleChunk!, city.backChunk!);
            bool wasGenerating = city.IsBackChunkGenerating;
            int handOverBefore = city.HandOverCount;
            city.MyUpdate();
            // Counts frames in which the front chunk has passed the camera while the build is
            // still unfinished, so one long wait can add several.
            if (wasGenerating && !city.BuildBackChunkMesh && front.GetTailZPos() <= camera.Transform.Position.Z) rotationsWaited++;
            city.MyLateUpdate();

            if (city.HandOverCount != handOverBefore)
            {
                handOvers++;
                handOversSinceRotation++;
                backBusy = false;
                // Compared with the back chunk from before the update, since a rotation in the
                // same frame would already have given it another role.
                if (w.LastBuilt != back || w.LastBuiltGame != w.Game) w.Fault("a stale or foreign build was handed over");
                if (back.GetComponent<MeshFilter>()!.Mesh!.VertexCount == 0) w.Fault("empty mesh handed over");
            }
            if (city.frontChunk != front)
            {
                rotations++;
                // The middle chunk moves to the front, the back one to the middle, and the old
                // front goes to the back to be rebuilt.
                if (city.frontChunk != middle || city.middleChunk != back || city.backChunk != front) w.Fault("roles permuted wrongly");
                if (handOversSinceRotation != 1) w.Fault($"rotation after {handOversSinceRotation} hand-overs");
                if (Volatile.Read(ref w.ActiveBuilds) != 0 || city.IsBackChunkGenerating) w.Fault("rotation while a worker runs");
                if (Math.Abs(city.backChunk!.Transform.Position.Z - city.middleChunk!.GetTailZPos()) > 1e-3f) w.Fault("new back chunk misplaced");
                handOversSinceRotation = 0;
                frontRowsGiven = false;
            }
            // A worker was started in this frame. This comes after the rotation check because both
            // can happen in one frame, and that check would otherwise clear frontRowsGiven again.
            // One start in twelve also plans a restart within the next few frames.
            if (!wasGenerating && city.IsBackChunkGenerating)
            {
                backBusy = frontRowsGiven = true;
                restartIn = rng.Next(12) == 0 ? rng.Next(0, 4) : -1;
            }

            // The gameplay screen's reads, and a point over the back chunk.
            city.CoinCollides(vehicle.leftPointCollider!.Transform.Position, vehicle.rightPointCollider!.Transform.Position);
            city.Collides(1, vehicle.GetPointCollider());
            city.Collides(0, pickAhead);
            city.ClosestRoadTile(vehicle.Transform.Position);
            city.ClosestRoadTile(pickAhead);
            city.GlobalUpdate();
            // Stops at the first breach, before its consequences bury it under further reports.
            if (w.Faults.Count > 0) break;
        }
        city.Init();

        Assert.Empty(w.Faults);
        Assert.Equal(2500, rotations);
        // A restart can throw away a chunk already handed over but not yet rotated, so hand-overs
        // may exceed rotations but never fall short.
        Assert.True(handOvers >= rotations);
        // These minimums guard the test itself: had the threads seldom met in the awkward moments,
        // an empty fault list would say little.
        Assert.True(restartsWhileBuilding >= 20, $"restarts while building: {restartsWhileBuilding}");
        Assert.True(restartsBeforeCollection >= 20, $"restarts before collection: {restartsBeforeCollection}");
        Assert.True(rotationsWaited >= 100, $"rotations that had to wait: {rotationsWaited}");
    }
}
