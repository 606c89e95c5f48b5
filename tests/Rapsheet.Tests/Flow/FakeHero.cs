namespace Rapsheet.Tests.Flow;

/// <summary>A hero for flow tests: records what the level asks of it.</summary>
public class FakeHero : Component, IHero
{
    public int Hp = 100;
    public int Weapon;
    public double? ActivatedAt;
    public readonly List<string> Calls = new();

    public Vector3 GetPosition() => Transform.Position;
    public void Activate()
    {
        ActivatedAt = World.Time.Time;
        Calls.Add("Activate");
    }
    public void SetWeapon(int index)
    {
        Weapon = index;
        Calls.Add("SetWeapon " + index);
    }
    public void OnPointerDown() => Calls.Add("down");
    public void OnPointerUp() => Calls.Add("up");
    public void OnPointerMove() => Calls.Add("move");
    public void Reanimate() => Calls.Add("Reanimate");
    public int GetHP() => Hp;
    public int GetCurrentWeaponIndex() => Weapon;
    public Entity GetEntity() => Entity;
}

/// <summary>Worlds that play one level of a small table with a fake hero.</summary>
public static class FlowFixture
{
    public const string HeroLevel = """
        { "name": "TestLevel", "components": [ { "type": "Level" } ],
          "children": [ { "name": "Hero", "position": [1, 0, 2], "components": [ { "type": "FakeHero" } ] } ] }
        """;

    /// <summary>
    /// A table of the given records (type, first in chain, last in chain, without shop, without ads),
    /// every level played with the fake hero; the world is in the game scene, <paramref name="index"/> current.
    /// </summary>
    public static World Play(int index, params (int Type, bool First, bool Last, bool WithoutShop, bool WithoutAds)[] levels) =>
        Play(index, PrefsStore.InMemory(), levels);

    public static World Play(int index, PrefsStore store, params (int Type, bool First, bool Last, bool WithoutShop, bool WithoutAds)[] levels)
    {
        var sb = new System.Text.StringBuilder("<Levels><items>");
        for (var i = 0; i < levels.Length; i++)
        {
            var l = levels[i];
            sb.Append($"<LevelSettings><Location>1</Location><Chain>1</Chain><Level>{i + 1}</Level><Alias>{i + 1}</Alias><LevelType>{l.Type}</LevelType><Difficult>0</Difficult>")
              .Append($"<IsFirstInChain>{(l.First ? 1 : 0)}</IsFirstInChain><IsLastInChain>{(l.Last ? 1 : 0)}</IsLastInChain>")
              .Append($"<WithoutAds>{(l.WithoutAds ? 1 : 0)}</WithoutAds><WithoutShop>{(l.WithoutShop ? 1 : 0)}</WithoutShop></LevelSettings>");
        }
        sb.Append("</items></Levels>");
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, index);
        var world = TestWorld.Create(store);
        world.Resources.Override("Data/levels", sb.ToString());
        for (var i = 0; i < levels.Length; i++) world.Resources.Override($"Levels/{i + 1:000}", HeroLevel.Replace("TestLevel", $"TestLevel{i + 1}"));
        GameScenes.Boot(world, GameScenes.Game);
        world.Run(3);
        return world;
    }

    public static FakeHero Hero(this World world) => world.FindFirst<FakeHero>()!;
}
