/*
 * Builds the text lines that show what a cell costs. Init creates one template instance per
 * requirement under this object, writes the starting amount and files the text by resource type,
 * so that users of ResourceTexts can find the line to update.
 */
using System.Numerics;
using Thessarine.Economy;
using Thessarine.Engine;
using Thessarine.Engine.UI;
using Thessarine.Framework;
using static Thessarine.Economy.ResourceManager;

namespace Thessarine.Areas;

/// <summary>One "paid/needed" line per requirement of a cell.</summary>
public class CellUnlockerView : Component
{
    private const string ElementTemplate = "ResourceToUnlock";

    [Runtime] private Dictionary<ResourceType, Text> _resourceTexts = new();

    public IReadOnlyDictionary<ResourceType, Text> ResourceTexts => _resourceTexts;

    /// <summary>
    /// Init has to run after this: lines filed earlier would drop out of the dictionary.
    /// </summary>
    protected override void OnStart() => _resourceTexts = new Dictionary<ResourceType, Text>();

    public void Init(List<PlayerResourceType> requirementResourceList)
    {
        foreach (var r in requirementResourceList)
        {
            var element = World.Resources.Instantiate(ElementTemplate, Transform);
            if (element == null) return; // the registry has logged the missing template
            element.Transform.LocalScale = Vector3.One;
            element.Transform.LocalPosition = Vector3.Zero;
            var text = element.FindInChildren<Text>(includeInactive: true);
            if (text == null)
            {
                LogSystem.Log($"CellUnlockerView on '{Object.Name}': template \"{ElementTemplate}\" has no Text; add one.",
                    LogSystem.LogImportance.important, LogSystem.NotificationType.Error);
                // Only this requirement is skipped, whereas a missing template ends the whole
                // loop, since each pass needs the same one.
                continue;
            }
            _resourceTexts[r.Type] = text;
            text.Value = string.Format("0/{0}", r.Count);
        }
    }
}
