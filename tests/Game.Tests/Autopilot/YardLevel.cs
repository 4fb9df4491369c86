/*
 * Holds a level as JSON text together with the name it goes by. AutopilotFixture.UseYard writes
 * the text into the levels folder of a copy of the content and points the test island's entry in
 * Data.json at the name; YardAutopilotTests then places the progress on that name and lets the bot
 * play. The test looks for an exchange for coins, an exchange for lumber and an accepted crystal
 * in the bot's log, so the prices in the cells have to keep all three necessary.
 */
namespace Thessarine.Game.Tests.Autopilot;

/// <summary>A small level with every kind of piece the bot must work, built from the shipped templates.</summary>
public static class YardLevel
{
    /// <summary>
    /// The fixture uses this as the level's file name, as the Prefab value in Data.json and as the
    /// level to place the progress on. The JSON below repeats it as a literal in its own "name"
    /// field, so a change here must be made there too. It is pasted into Data.json without
    /// escaping, so it must hold no quotes or backslashes, and it must be valid in a file name.
    /// </summary>
    public const string Name = "AutopilotYard";

    /// <summary>
    /// The ground box is 1 high and centred at y 0.7, so its top is at 1.2, the height at which the
    /// player, buildings and parent groups stand; children of those groups use y 0. The box ends at
    /// 12 on each side, where the fall zones begin: North is centred at z 17 and 10 deep, so it
    /// spans 12 to 22, and its width of 44 closes the corners. The treasury finds its three
    /// conditions by path, such as "Cells/Cell Coins:EntityData", so renaming a cell or its parent
    /// means changing that list. Each Hash is different.
    /// </summary>
    public const string Json =
        """
        // A small island with every kind of piece the bot must work: trees and a rock, a market (wood for
        // coins), a sawmill (wood into lumber over time), a crystal lying about, two cells (one asking
        // more coins than the player starts with) and a crystal monument, and a treasury that opens once
        // all three are open.
        {
          "name": "AutopilotYard",
          "components": [],
          "children": [
            { "name": "Sea", "components": [ { "type": "MeshRenderer", "fields": { "MeshName": "water", "CastsShadow": false, "IsStatic": true } } ] },
            { "name": "Ground",
              "components": [
                { "type": "MeshRenderer", "fields": { "MeshName": "island_ground:11", "CastsShadow": false, "IsStatic": true } },
                { "type": "BoxCollider", "fields": { "Size": [24, 1, 24], "Center": [0, 0.7, 0] } }
              ] },
            { "place": "Player", "transform": { "position": [-3, 1.2, 2] } },
            { "name": "Resources", "transform": { "position": [0, 1.2, 0] },
              "children": [
                { "place": "Tree", "name": "Tree A", "transform": { "position": [-6, 0, 5] } },
                { "place": "Tree", "name": "Tree B", "transform": { "position": [-8, 0, 1] } },
                { "place": "Tree", "name": "Tree C", "transform": { "position": [-3, 0, 8] } },
                { "place": "Rock", "name": "Rock A", "transform": { "position": [-9, 0, -4] } }
              ] },
            { "place": "Market", "name": "Market", "transform": { "position": [6, 1.2, -2] },
              "overrides": { ":EntityData": { "CurrentData": { "Hash": "yard-market", "State": "Open" } } } },
            { "place": "Sawmill", "name": "Sawmill", "transform": { "position": [-5, 1.2, -9] },
              "overrides": { ":EntityData": { "CurrentData": { "Hash": "yard-sawmill", "State": "Open" } } } },
            { "name": "Cells", "transform": { "position": [0, 1.2, 0] },
              "components": [ { "type": "CellInitializer" } ],
              "children": [
                { "place": "UnlockCell", "name": "Cell Coins", "transform": { "position": [2, 0, -4] },
                  "overrides": { ":EntityData": { "CurrentData": { "Hash": "yard-cell-coins", "State": "Unlocked" } },
                                 "Invest:InvestEntityData": { "Data": { "RemainingInvestList": [ { "Type": "COINS", "Count": 28 } ] } } } },
                { "place": "UnlockCell", "name": "Cell Lumber", "transform": { "position": [4, 0, 9] },
                  "overrides": { ":EntityData": { "CurrentData": { "Hash": "yard-cell-lumber", "State": "Unlocked" } },
                                 "Invest:InvestEntityData": { "Data": { "RemainingInvestList": [ { "Type": "LUMBER", "Count": 2 }, { "Type": "STONE", "Count": 2 } ] } } } },
                { "place": "CrystalPickup", "name": "Crystal", "transform": { "position": [9, 0, 9] },
                  "overrides": { ":EntityData": { "CurrentData": { "Hash": "yard-crystal", "State": "Open" } } } },
                { "place": "CrystalMonument", "name": "Monument", "transform": { "position": [-8, 0, 9] },
                  "overrides": { ":EntityData": { "CurrentData": { "Hash": "yard-monument", "State": "Unlocked" } },
                                 "Invest:InvestEntityData": { "Data": { "RemainingInvestList": [ { "Type": "REDCRYSTAL", "Count": 1 } ] } } } }
              ] },
            { "place": "Treasure_Idol", "name": "Treasure", "transform": { "position": [8, 1.2, -7] } },
            { "place": "Treasury", "name": "Treasury", "transform": { "position": [8, 1.2, -9] },
              "overrides": { ":FinalTreasuryAnimationHandler": { "_entityDataList": [ "Cells/Cell Coins:EntityData", "Cells/Cell Lumber:EntityData", "Cells/Monument:EntityData" ] } } },
            { "name": "FallZones",
              "children": [
                { "name": "North", "transform": { "position": [0, -1, 17] },
                  "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [44, 3, 10] } },
                                  { "type": "FallArea", "fields": { "_interactingMask": "Hand, Axe, Pick, Weapon" } } ] },
                { "name": "South", "transform": { "position": [0, -1, -17] },
                  "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [44, 3, 10] } },
                                  { "type": "FallArea", "fields": { "_interactingMask": "Hand, Axe, Pick, Weapon" } } ] },
                { "name": "East", "transform": { "position": [17, -1, 0] },
                  "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [10, 3, 24] } },
                                  { "type": "FallArea", "fields": { "_interactingMask": "Hand, Axe, Pick, Weapon" } } ] },
                { "name": "West", "transform": { "position": [-17, -1, 0] },
                  "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [10, 3, 24] } },
                                  { "type": "FallArea", "fields": { "_interactingMask": "Hand, Axe, Pick, Weapon" } } ] }
              ] }
          ]
        }
        """;
}
