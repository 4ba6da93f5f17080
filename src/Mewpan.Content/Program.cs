// Content builder entry point; the packages it writes arrive with the asset-delivery work.
return 0;
