namespace Kestrova.Cloud;
