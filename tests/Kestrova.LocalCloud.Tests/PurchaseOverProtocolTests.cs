using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

// The purchase's cases again, with its transactions going through the documents protocol instead of in-process, and
// then in a functions service the cloud hands its functions route to: one body of purchase code, so all must answer and
// store alike.

public sealed class AvatarEquipOverProtocolTests() : AvatarEquipTests(PurchaseStoreKind.OverProtocol);

public sealed class AvatarEquipCopyOverProtocolTests() : AvatarEquipCopyTests(PurchaseStoreKind.OverProtocol);

public sealed class AvatarEquipRequestOverProtocolTests() : AvatarEquipRequestTests(PurchaseStoreKind.OverProtocol);

public sealed class AvatarEquipThroughServiceTests() : AvatarEquipTests(PurchaseStoreKind.ThroughService);

public sealed class AvatarEquipCopyThroughServiceTests() : AvatarEquipCopyTests(PurchaseStoreKind.ThroughService);

public sealed class AvatarEquipRequestThroughServiceTests() : AvatarEquipRequestTests(PurchaseStoreKind.ThroughService);

public sealed class AvatarEquipTwinOverProtocolTests() : AvatarEquipTwinTests(PurchaseStoreKind.OverProtocol);

public sealed class AvatarEquipTwinThroughServiceTests() : AvatarEquipTwinTests(PurchaseStoreKind.ThroughService);
