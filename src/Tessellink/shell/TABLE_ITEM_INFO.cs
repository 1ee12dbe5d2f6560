namespace Tessellink.Shell;

/// <summary>The size the item table "item" is made for.</summary>
public enum TABLE_ITEM_INFO
{
    X_MAX_LENGTH = 14,
    Y_MAX_LENGTH = 4,
}
