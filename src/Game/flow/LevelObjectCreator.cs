/*
 * Builds the level world and its treasure copy by emitting a request and reading the objects that
 * listeners put in its OUT_ fields. It holds one level and one copy at a time, and creating does
 * not remove earlier ones, so DestroyCurrentLevelObject must run before each create call.
 */
using System.Numerics;
using Thessarine.Data;
using Thessarine.Engine;
using Thessarine.Framework;
using Thessarine.Utils;

namespace Thessarine.Flow;

/// <summary>Owns the current level's world object and the copy of its treasure shown on the screens.</summary>
public sealed class LevelObjectCreator
{
    private readonly World _world;
    private readonly Transform? _renderTreasureParent;
    private SceneObject? _levelGameobject;
    private SceneObject? _createdTreasureForRender;

    public LevelObjectCreator(World world, Transform? renderTreasureParent)
    {
        _world = world;
        _renderTreasureParent = renderTreasureParent;
    }

    /// <summary>
    /// Turns false when the level object has been destroyed elsewhere, even if the field still
    /// refers to it.
    /// </summary>
    public bool HasCreatedLevel => SceneObject.Exists(_levelGameobject);

    internal SceneObject? LevelGameobject => _levelGameobject;
    internal SceneObject? CreatedTreasureForRender => _createdTreasureForRender;

    /// <summary>
    /// Needs loaded player data, as the level id is read without a null check.
    /// </summary>
    public void CreateLevelGameobject()
    {
        var levelId = DataManager.PlayerData.CurrentLevelId;
        var request = new CreateLevel_Message(levelId);
        // Asked under CreateLevelPrefab: under its own event the factory would build a level manager.
        TOLVEK.Emit(TOLVEK.Events.CreateLevelPrefab, request);
        _levelGameobject = request.OUT_LevelGameobject;

        var treasure = request.OUT_TreasureGameobjectForRender;
        if (treasure != null)
        {
            if (_renderTreasureParent == null)
                LogSystem.Log("LevelObjectCreator: the level manager's TreasureForRenderParent is not set; the treasure copy stays at the scene root.",
                    LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Warning);
            treasure.Transform.SetParent(_renderTreasureParent, false);
            // Runs the copy's ComponentKiller, if it has one, before the copy takes the parent's
            // layer and is set to the parent's origin without rotation.
            treasure.Find<ComponentKiller>()?.Kill();
            if (_renderTreasureParent != null) treasure.SetLayerRecursively(_renderTreasureParent.Object.Layer);
            treasure.Transform.LocalRotation = Quaternion.Identity;
            treasure.Transform.LocalPosition = Vector3.Zero;
            _createdTreasureForRender = treasure;
        }

        var level = DataManager.BaseDataSO?.LevelAt(levelId);
        // An id with no list entry is logged and leaves the previous fog colour in place.
        if (level != null) _world.Render.FogColor = level.FogColor;
        else
            LogSystem.Log($"LevelObjectCreator: CurrentLevelId {levelId} is outside LevelInfoList ({DataManager.BaseDataSO?.LevelInfoList.Count ?? 0} levels); the saved progress is damaged.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
    }

    /// <summary>
    /// Sets neither a treasure copy nor a fog colour, unlike the listed levels.
    /// </summary>
    public void CreateTutorialLevel()
    {
        var request = new CreateTutorialLevel_Message();
        TOLVEK.Emit(request);
        _levelGameobject = request.OUT_LevelGameobject;
    }

    /// <summary>
    /// Checks each object separately, since either may already be gone, and drops both references
    /// so that a second call does nothing.
    /// </summary>
    public void DestroyCurrentLevelObject()
    {
        if (SceneObject.Exists(_levelGameobject)) _levelGameobject!.Destroy();
        if (SceneObject.Exists(_createdTreasureForRender)) _createdTreasureForRender!.Destroy();
        _levelGameobject = null;
        _createdTreasureForRender = null;
    }
}
