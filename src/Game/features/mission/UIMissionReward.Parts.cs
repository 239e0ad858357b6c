/*
 * Fills the reward screen's layout fields in one pass by looking up each part by name under the
 * window's node, so these strings have to match the node names in the template exactly.
 */
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;

namespace PuzzleGame.Features.Mission;

/// <summary>Finds the reward screen's layout references by their names in the template.</summary>
public sealed partial class UIMissionReward
{
    /// <summary>
    /// Run this before the layout fields are used; the opening steps and the button bindings read
    /// them directly.
    /// </summary>
    private void Bind()
    {
        // Short form for parts needed as bare nodes, while parts with a component use the generic
        // lookup.
        Node? N(string name) => Node.Part(name);
        // The canvas sits on the window's own node, so it is fetched without a name; OnCreate
        // fetches it the same way.
        uiCanvas = Node.GetComponent<Canvas>();
        imgBg = Node.Part<Image>("imgBg");
        sldProgress = Node.Part<Slider>("sldProgress");
        txtProgress = Node.Part<Label>("txtProgress");
        imgMissionReward = Node.Part<Image>("imgMissionReward");
        UIItemTxtReward = Node.Part<UIItemTxtReward>("UIItemTxtReward");
        timeNode = Node.Part<UIItemTimeNode>("timeNode");
        objMissionEntry = N("objMissionEntry");
        transMissionMidPos = N("transMissionMidPos");
        transEndPos = N("transEndPos");
        transRewardPos = N("transRewardPos");
        objPuzzleNode = N("objPuzzleNode");
        txtPuzzleCount = Node.Part<Label>("txtPuzzleCount");
        objDouble = N("objDouble");
        objDoubleMid = N("objDoubleMid");
        objPuzzleMid = N("objPuzzleMid");
        objPuzzleEnd = N("objPuzzleEnd");
        rewardEndPos = N("rewardEndPos");
        rewardActivityEndPos = N("rewardActivityEndPos");
        objRewardPanel = N("objRewardPanel");
        // The plain and the New buttons are both bound, because _isNew decides later which of the
        // two is shown.
        btnClaim = Node.Part<Button>("btnClaim");
        btnClaimNew = Node.Part<Button>("btnClaimNew");
        i2RewardTitle = Node.Part<Label>("i2RewardTitle");
        objRewardItem = N("objRewardItem");
        csfContent = N("csfContent");
        srReward = Node.Part<ScrollView>("srReward");
        objChestPanel = N("objChestPanel");
        objChestTitle = N("objChestTitle");
        btnOpenChest = Node.Part<Button>("btnOpenChest");
        btnOpenChestNew = Node.Part<Button>("btnOpenChestNew");
        btnClaimChest = Node.Part<Button>("btnClaimChest");
        btnClaimChestNew = Node.Part<Button>("btnClaimChestNew");
        objChestLightNode1 = N("objChestLightNode1");
        objChestLightNode2 = N("objChestLightNode2");
        objChestClose = Node.Part<Image>("objChestClose");
        objChestOpen = Node.Part<Image>("objChestOpen");
        // The chest's two layouts; their children are found later through ContentSlots instead of
        // by name here.
        transTwoChestNode = N("transTwoChestNode");
        transOtherChestNode = N("transOtherChestNode");
        initPos = N("initPos");
        transChestEndPos = N("transChestEndPos");
        fxNormalShow = N("fxNormalShow");
        fxGrand = N("fxGrand");
    }
}
