using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

// The purchase's cases again, with its transactions going through the documents protocol instead of in-process:
// one body of purchase code, so both must answer and store alike.

public sealed class AvatarEquipOverProtocolTests() : AvatarEquipTests(PurchaseStoreKind.OverProtocol);

public sealed class AvatarEquipCopyOverProtocolTests() : AvatarEquipCopyTests(PurchaseStoreKind.OverProtocol);

public sealed class AvatarEquipRequestOverProtocolTests() : AvatarEquipRequestTests(PurchaseStoreKind.OverProtocol);

public sealed class AvatarEquipTwinOverProtocolTests() : AvatarEquipTwinTests(PurchaseStoreKind.OverProtocol);
