using System.Text.Json.Serialization;

namespace Zeph.Game.Assets;

/// <summary>
/// Compile-time contracts of the settings files, so the first read of one builds no reflection metadata. Each
/// contract maps the same members, in the same order, as the reflection reader it stands in for.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AdManager_Data))]
[JsonSerializable(typeof(BrineGameManager_Data))]
[JsonSerializable(typeof(BuildConfig_Data))]
[JsonSerializable(typeof(ChasePudgeGameManager_Data))]
[JsonSerializable(typeof(ChasePudgeMC_Data))]
[JsonSerializable(typeof(GameSettings_Data))]
[JsonSerializable(typeof(HWGame_Data))]
[JsonSerializable(typeof(Pudge_Data))]
[JsonSerializable(typeof(Store_Data))]
[JsonSerializable(typeof(Store_Data.JSONTabBoost.JSONItem), TypeInfoPropertyName = "TabBoostItem")]
[JsonSerializable(typeof(List<Store_Data.JSONTabBoost.JSONItem>), TypeInfoPropertyName = "TabBoostItemList")]
[JsonSerializable(typeof(Store_Data.JSONTabItems.JSONItem), TypeInfoPropertyName = "TabItemsItem")]
[JsonSerializable(typeof(List<Store_Data.JSONTabItems.JSONItem>), TypeInfoPropertyName = "TabItemsItemList")]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
