using Engine;
using Game;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// Collects lumps knocked off one fighter, runs their waits and sends each to another living fighter.
/// Entries are checked from the last added to the first, so two waits that end in the same frame are
/// dispatched in that order.
/// </summary>
public sealed class VoxelPartsPool : Behaviour
{
    private List<DestructedVoxelPartsInfo> _destructedVoxelPartsInfoList = new();
    private List<Character> _existsCharacters = new();

    public IReadOnlyList<DestructedVoxelPartsInfo> Entries => _destructedVoxelPartsInfoList;

    /// <summary>Keeps the list by reference, so later changes to it are seen.</summary>
    public void Initialize(List<Character> characters) => _existsCharacters = characters;

    public void AddParts(Character ownerCharacter, DestructibleVoxelParts destructedParts)
    {
        _destructedVoxelPartsInfoList.Add(new DestructedVoxelPartsInfo(destructedParts, ownerCharacter));
        destructedParts.StartBeginAdsorptionIntervalTimer();
    }

    protected override void Update()
    {
        for (int i = _destructedVoxelPartsInfoList.Count - 1; i >= 0; i--)
        {
            var info = _destructedVoxelPartsInfoList[i];
            if (info.VoxelParts == null)
            {
                _destructedVoxelPartsInfoList.RemoveAt(i);
                continue;
            }
            if (!info.VoxelParts.ManualUpdateAdsorptionIntervalTimer()) continue;
            EndedAdsorptionTimer(info.VoxelParts, info.OwnerCharacter);
            _destructedVoxelPartsInfoList.RemoveAt(i);
        }
    }

    public void EndedAdsorptionTimer(DestructibleVoxelParts voxelParts, Character ownerCharacter)
    {
        voxelParts.StopBeginAdsorptionIntervalTimer();
        var target = ListUtilities.Find(_existsCharacters, c => c != null && c != ownerCharacter);
        var body = target?.ControlDestructibleVoxelSkinnedMesh;
        if (body is null || body.IsDead) return;
        var joint = target!.ControlDestructibleVoxelRagdoll?.ActiveRagdollController?.PickAliveJoint();
        if (joint is null) return;
        voxelParts.StartAdsorptionJoint(body, joint);
    }
}
