/*
 * Checks that a diner scaled to four copies runs as four separate rooms. The map is prepared in a
 * temporary folder and booted headless, then SeparateRooms splits it and a bot plays 150 s of game
 * time. Ownership of machines and material spots is compared before play; customers, queues,
 * served tables and tips are compared after it. The folder is deleted at the end whether or not
 * the test passes.
 */
using System.Numerics;
using TinyDiner.Engine;
using Xunit;

namespace TinyDiner.Tests.Game.World;

public class BenchRoomsTests
{
    [Fact]
    public void Each_room_of_a_scaled_diner_seats_its_own_customers_from_its_own_queue_and_takes_their_tips()
    {
        const int scale = 4;
        var dir = Path.Combine(Path.GetTempPath(), "tinydiner-rooms-" + Guid.NewGuid().ToString("N"));
        try
        {
            var maps = BenchMaps.PrepareFullyBuilt(dir, scale);
            using var r = GameApp.Boot(new GameOptions { DataDir = dir, Seed = 5, Headless = true, Maps = maps });
            var bot = new AutoPlayer(r, ridesGate: false);
            // Waits up to 600 frames, 10 s of game time, for the map to be ready. The pattern also
            // fails on a null Instance, so the loop keeps going while no map exists yet.
            for (int i = 0; i < 600 && GamePlayController.Instance is not { allowSaveGame: true }; i++) r.Frame(1f / 60f);
            var source = Content.Map(BenchMaps.Scene);
            // The first room keeps the map's own queue, so only the three added rooms are counted.
            Assert.Equal(scale - 1, BenchMaps.SeparateRooms(source, scale));
            var map = GamePlayController.Instance;
            // Amounts before play, one tip box for each room, kept for the comparison at the end.
            var tips = new Dictionary<LocationDecor, int>();
            foreach (var l in map._locations)
                if (l is LocationDecor box && box.HasMoneyPile()) tips[box] = box.GetMoney();
            Assert.Equal(scale, tips.Count);
            // each room's porter supplies its own machines from its own spots
            int porters = 0;
            foreach (var staff in map.playerStaffs)
            {
                if (staff is not PlayerAIPorter porter) continue;
                porters++;
                // The room number is taken from the scene object's name, for the porter and for
                // the spots it serves.
                int room = BenchMaps.SectionOf(porter.SceneObject.Name);
                Assert.NotEmpty(porter.locationMachines);
                Assert.NotEmpty(porter.locationMaterials);
                Assert.All(porter.locationMachines, m => Assert.Equal(room, BenchMaps.SectionOf(m.SceneObject.Name)));
                Assert.All(porter.locationMaterials, s => Assert.Equal(room, BenchMaps.SectionOf(s.SceneObject.Name)));
            }
            Assert.Equal(scale, porters);

            // 9000 frames at 60 a second. The bot acts before each frame, so its input counts in
            // that same frame.
            for (int i = 0; i < 150 * 60; i++) { bot.BeforeFrame(); r.Frame(1f / 60f); }

            // a room's customers stand on its floor section, and its queue holds only them
            float width = source.floor.size[0] + 1f, depth = source.floor.size[1] + 1f;
            // Rows along Z count by two, columns along X by one. Half a section is taken off
            // first, so the floor's centre falls in room 0; one width further along X is room 1,
            // one depth further along Z is room 2.
            int Room(Vector3 p) =>
                (int)MathF.Floor((p.Z - (source.floor.center[1] - depth / 2f)) / depth) * 2 +
                (int)MathF.Floor((p.X - (source.floor.center[0] - width / 2f)) / width);
            var fronts = new CustomerFront[scale];
            for (int i = 0; i < map.playerCustomers.Count; i++)
            {
                var c = (PlayerAICustomer)map.playerCustomers[i];
                // Customers are dealt out in turn: with four rooms, number 5 belongs to room 1.
                // Room 0 has no front, because its customers use the map's queue.
                Assert.Equal(i % scale == 0, c.front == null);
                if (c.front != null) fronts[i % scale] = c.front;
                if (c.SceneObject.ActiveSelf) Assert.Equal(i % scale, Room(c.Transform.Position));
            }
            foreach (var c in map._lineUp.customers) Assert.Null(c.front);
            for (int j = 1; j < scale; j++)
            {
                Assert.NotSame(map._lineUp, fronts[j].lineUp);
                foreach (var c in fronts[j].lineUp.customers) Assert.Same(fronts[j], c.front);
                Assert.Equal(j, Room(fronts[j].tipBox.Transform.Position));
            }
            // every table served, and every added room's tip box took tips (the player collects the first's)
            var unserved = new List<string>();
            foreach (var l in map._locations)
                if (l is LocationTable t && t.groupsServed == 0) unserved.Add(t.SceneObject.Name);
            Assert.Empty(unserved);
            foreach (var (box, before) in tips)
                if (box != map.locationTipBox) Assert.True(box.GetMoney() > before, box.SceneObject.Name);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
